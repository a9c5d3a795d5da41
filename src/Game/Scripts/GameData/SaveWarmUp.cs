using Dunmarrow.Engine;

namespace Dunmarrow.Game.GameData;

/// <summary>On the loading screen: warms the save store up once per running copy, so the menu that follows loads the profile at once.</summary>
public sealed class SaveWarmUp : Component
{
    private sealed class Done;

    protected override void Start()
    {
        if (World.Instances.Get<Done>() is not null) return;
        World.Instances.Set(new Done());
        SaveSystem.WarmUp();
    }
}
