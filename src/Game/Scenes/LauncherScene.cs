using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.General;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>Scene 0: sets up what lives for the whole run (message box, frame rate) and opens the loader.</summary>
public static class LauncherScene
{
    /// <summary>Smooth on every screen without spinning the machine for frames nobody sees.</summary>
    public const int FrameRate = 60;

    public static void Build(World world)
    {
        if (MessageBoxManager.Instance is null) MessageBoxBuilder.Build(world);
        if (world.Instances.Get<DisplaySettings>() is null)
            new GameObject(world, "FPSManager").AddComponent<FPSManager>().MaxRate = FrameRate;
        // The player's volumes, window and vertical sync, over the frame-rate manager's defaults.
        Game.UI.Settings.PlayerSettings.Of(world).ApplyAll();

        var canvas = Ui.Canvas(world, "LauncherCanvas");
        Ui.Image(canvas, "Background", MenuTheme.Curtain);
        new GameObject(world, "LoadMainGame").AddComponent<LoadMainGame>();
    }
}
