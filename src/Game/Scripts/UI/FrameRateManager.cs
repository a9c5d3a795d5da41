using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>Turns vertical sync off and caps the frame rate at <see cref="MaxRate"/>, then lives across scenes.</summary>
public abstract class FrameRateManager : Component
{
    public int MaxRate = 9999;

    protected override void Awake()
    {
        var display = DisplaySettings.Of(World);
        display.VSync = false;
        display.TargetFrameRate = MaxRate;
        if (Transform.Parent is null) GameObject.DontDestroyOnLoad(GameObject);
    }
}
