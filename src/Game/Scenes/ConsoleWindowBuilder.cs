/*
 * Builds the debug console on the shared menu window and keeps its root, close button and
 * advertisement toggle in the refs. The log label goes to a DebugConsoleView on the window's root.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>The in-game debug console, <c>IngameConsole</c>: the latest lines of the log and the advertisement test switch.</summary>
public static class ConsoleWindowBuilder
{
    public static readonly Vector2 Size = new(960, 620);

    public static void Build(World world, MainSceneRefs refs)
    {
        var window = MenuWindowBuilder.Build(world, "IngameConsole", "DEBUG CONSOLE", Size);
        refs.IngameConsole = window.Root;
        refs.ConsoleCloseButton = window.Close;
        var adsFail = Ui.Toggle(window.Panel, "AdsFailToggle", "Every advertisement load fails").Place(Alignment.TopLeft, new Vector2(MenuTheme.PanelPadding, -88), new Vector2(520, 44));
        adsFail.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 19;
        refs.AdsFailToggle = adsFail;
        // The toggle ends at 88 + 44 = 132, so the inset of 148 leaves a gap of 16 below it.
        var well = Ui.Image(window.Panel, "LogWell", MenuTheme.Well).Stretch(24, 148, 24, 24);
        well.CornerRadius = UiTheme.CornerRadius * 0.8f;
        var text = Ui.Label(well, "LogText", "", 15, Alignment.BottomLeft).Stretch(14, 10, 14, 10);
        // Log lines can hold angle brackets, which must show as written and not be read as markup.
        text.RichText = false;
        text.Overflow = TextOverflow.Truncate;
        text.Color = UiTheme.TextDim;
        var view = window.Root.AddComponent<DebugConsoleView>();
        view.logText = text;
        view.lines = 26;
    }
}
