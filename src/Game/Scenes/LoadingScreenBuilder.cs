/*
 * Builds the busy overlay on a canvas of its own and stores its parts in MainSceneRefs, where the
 * scene's later wiring picks them up. Build lays out the map frame, the pulsing dots, the status
 * line and the cancel button, then puts a LoadingController on the screen object. The overlay is
 * left inactive, so it stays hidden until other code activates it.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Tweeners;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The busy overlay of the main scene, <c>LoadingScreenUI</c>: the map being played, a pulsing
/// marker, the status line and a cancel button. It sits above the menu and the HUD.
/// </summary>
public static class LoadingScreenBuilder
{
    public const int SortOrder = 50;

    public static void Build(World world, MainSceneRefs refs)
    {
        var canvas = Ui.Canvas(world, "LoadingCanvas", SortOrder);
        refs.LoadingCanvas = canvas;
        var screen = Ui.Image(canvas, "LoadingScreenUI", MenuTheme.Curtain);
        refs.LoadingScreenUI = screen.GameObject;

        // The image is inset by 8 on each side, so a 252 frame leaves 236 by 236 for the map; the
        // aspect is preserved inside that square.
        var frame = Ui.Panel(screen, "MapFrame").Place(Alignment.Center, new Vector2(0, 96), new Vector2(252, 252));
        var overview = Ui.Image(frame, "mapOverview", new Color(0.13f, 0.15f, 0.17f)).Stretch(8, 8, 8, 8);
        overview.CornerRadius = 6;
        overview.PreserveAspect = true;
        refs.mapOverview = overview;

        BuildPulse(screen);

        var status = Ui.Label(screen, "LoadingStatusUI", LoadingController.IdleStatus, 28, Alignment.Center, bold: true)
            .Place(Alignment.Center, new Vector2(0, -108), new Vector2(900, 44));
        refs.LoadingStatusUI = status;

        var cancel = Ui.Button(screen, "LoadingCancellationButton", "CANCEL").Place(Alignment.Center, new Vector2(0, -190), new Vector2(240, 64));
        // Switched off separately from the screen, so showing the overlay does not by itself offer
        // a cancel.
        cancel.GameObject.SetActive(false);
        refs.LoadingCancellationButton = cancel;

        var controller = screen.GameObject.AddComponent<LoadingController>();
        controller.LoadingStatus = status;
        controller.LoadingCancellationButton = cancel;
        refs.LoadingController = controller;
        screen.GameObject.SetActive(false);
    }

    /// <summary>Three dots breathing one after another, so the player sees the game is working.</summary>
    private static void BuildPulse(Component screen)
    {
        var row = Ui.Element(screen, "Working").Place(Alignment.Center, new Vector2(0, -58), new Vector2(90, 20));
        for (int i = 0; i < 3; i++)
        {
            var dot = Ui.Image(row, $"Dot{i}", UiTheme.Accent).Place(Alignment.Center, new Vector2((i - 1) * 28, 0), new Vector2(12, 12));
            dot.Shape = ImageShape.Ellipse;
            // The dots differ only in where they start and end: scales run 0.5 to 1.25, 0.75 to
            // 1.0 and 1.0 to 0.75 for i = 0, 1, 2. The last one therefore shrinks while the first
            // grows, with the same duration for all three.
            dot.Transform.LocalScale = new Vector2(0.5f + 0.25f * i);
            var pulse = dot.GameObject.AddComponent<UISquizerTweener>();
            pulse.endVal = new Vector2(1.25f - 0.25f * i);
            pulse.durations = 0.45f;
        }
    }
}
