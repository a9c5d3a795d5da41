/*
 * Builds the title, tagline and progress bar, then hands the screen, bar and percentage label to a
 * MySceneLoader that is pointed at the main scene. Build only creates and wires objects; "0%" is
 * just the starting text.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>Scene 1: the title over a progress bar while the main scene loads.</summary>
public static class LoaderScene
{
    public static void Build(World world)
    {
        var canvas = Ui.Canvas(world, "LoaderCanvas");
        var screen = Ui.Image(canvas, "LoadingScreen", MenuTheme.Curtain);

        var column = Ui.Element(screen, "Column").Place(Alignment.Center, new Vector2(0, 10), new Vector2(640, 260));
        Ui.Heading(column, "Title", "DUNMARROW", 88).Row(0, 110);
        var tagline = Ui.Label(column, "Tagline", "TOP-DOWN TACTICAL SHOOTER", 20, Alignment.Center, bold: true).Row(112, 28);
        tagline.Color = UiTheme.Accent;

        var bar = Ui.ProgressBar(column, "ProgressBar").Place(Alignment.Bottom, new Vector2(0, 52), new Vector2(560, 14));
        var percent = Ui.Label(column, "ProgressText", "0%", 22, Alignment.Center, bold: true).Place(Alignment.Bottom, new Vector2(0, 8), new Vector2(200, 34));
        percent.Color = UiTheme.TextDim;

        // The loader gets an object of its own instead of living under the screen, so switching
        // the screen off does not switch the loader off with it. SaveWarmUp shares that object.
        var loader = new GameObject(world, "SceneLoader").AddComponent<MySceneLoader>();
        loader.GameObject.AddComponent<GameData.SaveWarmUp>();
        loader.loadingScreen = screen.GameObject;
        loader.slider = bar;
        loader.progressText = percent;
        loader.sceneIndex = GameScenes.Main;
    }
}
