using Dunmarrow.Engine;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.General;

/// <summary>The first scene's only job: keep the screen awake and open the loader.</summary>
public sealed class LoadMainGame : Component
{
    protected override void Start()
    {
        DisplaySettings.Of(World).KeepScreenOn = true;
        World.Scenes.LoadScene(Scenes.GameScenes.Loader);
    }
}
