/*
 * Builds the first play-mode panel: a column of five wide buttons, with the solo button narrowed
 * to make room for two small steppers. Build keeps a running y that Choice advances after placing
 * a button, so the order of the calls is the order on screen. The buttons and the SoloDifficulty
 * record go into MainSceneRefs, and the steppers' values start empty for other code to fill.
 * Unlike the online panels, this one is left active.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>The play-mode choice, <c>MenuSelection</c>: solo with its bots and vision level, local network, online, quick join, quit.</summary>
public static class ModeChoiceBuilder
{
    public const float ChoiceHeight = 76;
    public const float ChoiceGap = 10;
    public const float DifficultyWidth = 200;

    /// <summary>The solo card's steppers and values.</summary>
    public sealed record SoloDifficulty(Label Bots, Label Vision, Label? Note, Button BotsLess, Button BotsMore, Button VisionLess, Button VisionMore);

    /// <summary>
    /// Buttons start at 112, 198, 284, 370 and 456, a step of 76 + 10. The last ends at 532, within
    /// the 560 of MenuBuilder.ModePanelSize, so a sixth would not fit at this size.
    /// </summary>
    public static void Build(Component parent, MainSceneRefs refs)
    {
        var panel = Ui.Panel(parent, "MenuSelection");
        refs.MenuSelection = panel.GameObject;
        MenuTheme.TopAccent(panel);
        MenuTheme.PanelHeading(panel, "PLAY");

        float y = 112;
        refs.SoloButton = Choice(panel, "SoloButton", "SOLO", "Suggested for your rank", ref y, primary: true);
        // Pulls the right edge in to 32 + 200 + 8 = 240 from the panel's right side, leaving a gap
        // of 8 before the steppers. The old Y is kept because it holds the row's vertical
        // position.
        refs.SoloButton.Rect().OffsetMax = new Vector2(-(MenuTheme.PanelPadding + DifficultyWidth + 8), refs.SoloButton.Rect().OffsetMax.Y);
        // The literal 112 repeats the solo button's top, since y has already moved on to 198;
        // change both together. The note is the button's own Detail label, found by the name
        // MenuTheme.ChoiceButton gives it, and is null if that name no longer matches.
        refs.SoloDifficulty = BuildDifficulty(panel, 112, refs.SoloButton.GameObject.FindInChildren("Detail")?.GetComponent<Label>());
        refs.LocalNetworkButton = Choice(panel, "LocalNetworkButton", "LOCAL NETWORK", "Host a match or join one by room code", ref y);
        refs.OnlineButton = Choice(panel, "OnlineButton", "ONLINE", "Quick battles and lobbies; needs sign-in", ref y);
        refs.QuickJoinButton = Choice(panel, "QuickJoinButton", "QUICK JOIN", "Join the first open online match", ref y);
        refs.QuitButton = Choice(panel, "QuitButton", "QUIT", "Close the game", ref y);
    }

    /// <summary>The solo card's bot count and vision level, each with a step down and up, right of the SOLO button.</summary>
    private static SoloDifficulty BuildDifficulty(Component panel, float fromTop, Label? note)
    {
        var well = MenuTheme.ValueWell(panel, "SoloDifficulty").Place(Alignment.TopRight, new Vector2(-MenuTheme.PanelPadding, -fromTop), new Vector2(DifficultyWidth, ChoiceHeight));
        well.RaycastTarget = false;
        // The two 32-high rows cover 4 to 36 and 40 to 72, which leaves a margin of 4 at the
        // bottom of the 76-high well.
        var (botsLess, bots, botsMore) = Stepper(well, "SoloBots", "BOTS", 4);
        var (visionLess, vision, visionMore) = Stepper(well, "SoloVision", "VISION", 40);
        return new SoloDifficulty(bots, vision, note, botsLess, botsMore, visionLess, visionMore);
    }

    /// <summary>
    /// Lays out one line of the 200-wide well: caption 12 to 78, less button 80 to 112, value 114
    /// to 156, more button 158 to 190. The value has just 42 units and does not wrap, so it suits
    /// short numbers.
    /// </summary>
    private static (Button Less, Label Value, Button More) Stepper(Image well, string name, string caption, float fromTop)
    {
        var label = Ui.Label(well, name + "Caption", caption, 14, Alignment.Left, bold: true).Place(Alignment.TopLeft, new Vector2(12, -fromTop), new Vector2(66, 32));
        label.Color = UiTheme.TextDim;
        var less = StepButton(well, name + "Less", "−", 80, fromTop);
        var value = Ui.Label(well, name + "Value", "", 20, Alignment.Center, bold: true).Place(Alignment.TopLeft, new Vector2(114, -fromTop), new Vector2(42, 32));
        value.WordWrap = false;
        var more = StepButton(well, name + "More", "+", 158, fromTop);
        return (less, value, more);
    }

    private static Button StepButton(Image well, string name, string text, float x, float fromTop)
    {
        // SquareButton centres the button and sets a font size of 30, so both the size and the
        // placement are overridden afterwards.
        var button = MenuTheme.SquareButton(well, name, text, 32);
        button.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 22;
        return button.Place(Alignment.TopLeft, new Vector2(x, -fromTop), new Vector2(32, 32));
    }

    /// <summary>
    /// Places the button at y, then moves y to the next free row, so the caller must pass the same
    /// variable through the whole column.
    /// </summary>
    private static Button Choice(Component panel, string name, string title, string detail, ref float y, bool primary = false)
    {
        var button = MenuTheme.ChoiceButton(panel, name, title, detail, primary).Row(y, ChoiceHeight, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        y += ChoiceHeight + ChoiceGap;
        return button;
    }
}
