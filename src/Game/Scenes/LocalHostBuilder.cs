/*
 * Builds the panel for hosting a local match and records its fields and buttons in MainSceneRefs.
 * Build runs a y cursor down the panel: Row places one captioned strip and advances the cursor,
 * and Stepper and ModePicker fill that strip with controls. The room code is not created here but
 * borrowed from refs.ServerLocalhost, so LocalJoinBuilder.Build must have filled that reference
 * first. The panel is left inactive, and its buttons get no handlers here.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// Hosting on the local network, <c>MenuLocalHostSelection</c>: this machine's room code, minutes, bots, mode.
/// Its rows of steppers and the mode picker serve the online lobby form as well.
/// </summary>
public static class LocalHostBuilder
{
    public const string DefaultMinutes = "5";
    public const string DefaultBots = "3";
    public const int MaxMinutes = 60;
    public const int MaxBots = 9;
    public static readonly string[] GameModes = ["Free For All", "Team Deathmatch"];

    private const float RowHeight = 56;
    private const float RowGap = 12;

    public static void Build(Component parent, MainSceneRefs refs)
    {
        var panel = Ui.Panel(parent, "MenuLocalHostSelection");
        refs.MenuLocalHostSelection = panel.GameObject;
        MenuTheme.TopAccent(panel);
        MenuTheme.PanelHeading(panel, "HOST A GAME");

        MenuTheme.Caption(panel, "CodeCaption", "YOUR ROOM CODE", 112);
        var slot = Ui.Element(panel, "CodeSlot").Row(142, UiTheme.FieldHeight, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        // Reads the reference at this moment: if the join panel has not been built yet, the slot
        // is given null and does not pick the field up later.
        slot.GameObject.AddComponent<SharedFieldSlot>().Field = refs.ServerLocalhost;
        MenuTheme.Hint(panel, "CodeHint", "Players on this network join with this code.", 210);

        // Each row moves the cursor by 56 + 12 = 68, so minutes sit at 250, bots at 318 and the
        // mode at 386, leaving y at 454. The order of these calls is the order on screen.
        float y = 250;
        refs.LANGameMinute = Stepper(panel, "Minutes", "MINUTES", "LANGameMinute", DefaultMinutes, 1, MaxMinutes, ref y);
        refs.LANBotCountInput = Stepper(panel, "Bots", "BOTS", "LANBotCountInput", DefaultBots, 0, MaxBots, ref y);
        refs.GameModeInput = ModePicker(panel, ref y);

        refs.HostButton = Ui.PrimaryButton(panel, "HostButton", "HOST")
            .Place(Alignment.BottomRight, new Vector2(-MenuTheme.PanelPadding, 30), new Vector2(276, 68));
        refs.HostBackButton = Ui.Button(panel, "BackButton", "BACK")
            .Place(Alignment.BottomLeft, new Vector2(MenuTheme.PanelPadding, 30), new Vector2(160, 68));
        panel.GameObject.SetActive(false);
    }

    /// <summary>
    /// Places a strip at y and moves y on to the next free position, so the caller must pass the
    /// same variable for each row. The caption takes the left 40 percent; controls are added by the
    /// caller from the right edge.
    /// </summary>
    internal static RectTransform Row(Component panel, string name, string caption, ref float y)
    {
        var row = Ui.Element(panel, name).Row(y, RowHeight, MenuTheme.PanelPadding, MenuTheme.PanelPadding);
        var label = Ui.Label(row, "Caption", caption, 20, Alignment.Left, bold: true).Anchor(Vector2.Zero, new Vector2(0.4f, 1));
        // With both offsets at zero the label fills exactly the area its anchors describe.
        label.Rect().OffsetMin = Vector2.Zero;
        label.Rect().OffsetMax = Vector2.Zero;
        y += RowHeight + RowGap;
        return row;
    }

    /// <summary>
    /// Makes a number row and returns the input field, which callers keep as the source of the
    /// chosen value. The field accepts 3 characters, which alone would admit 999, so the real
    /// bounds are the min and max given to the picker.
    /// </summary>
    internal static InputField Stepper(Component panel, string name, string caption, string fieldName, string value, float min, float max, ref float y)
    {
        var row = Row(panel, name, caption, ref y);
        var up = MenuTheme.SquareButton(row, "Increase", "+").Place(Alignment.Right, Vector2.Zero, new Vector2(RowHeight, RowHeight));
        var field = Ui.InputField(row, fieldName, "0", ContentType.IntegerNumber, 3)
            .Place(Alignment.Right, new Vector2(-(RowHeight + 8), 0), new Vector2(124, RowHeight));
        field.Text = value;
        // Controls are laid out from the right: the plus button at 0, the field at 64 and the
        // minus button at 56 + 8 + 124 + 8 = 196. A new field width has to change in both places.
        var down = MenuTheme.SquareButton(row, "Decrease", "-").Place(Alignment.Right, new Vector2(-(RowHeight + 8 + 124 + 8), 0), new Vector2(RowHeight, RowHeight));
        var picker = row.GameObject.AddComponent<NumericUpDownManager>();
        picker.ValueDisplay = field;
        picker.DecreaseButton = down;
        picker.IncreaseButton = up;
        picker.MinAmount = min;
        picker.MaxAmount = max;
        picker.Amount = 1;
        return field;
    }

    /// <summary>
    /// Same layout as the stepper with a 188 wide well, which puts the previous button at 260. The
    /// picker sits on the well, not on the row, and is returned for the caller to read.
    /// </summary>
    internal static ListValueManager ModePicker(Component panel, ref float y)
    {
        var row = Row(panel, "Mode", "MODE", ref y);
        var next = MenuTheme.SquareButton(row, "Next", ">").Place(Alignment.Right, Vector2.Zero, new Vector2(RowHeight, RowHeight));
        var well = MenuTheme.ValueWell(row, "GameModeInput").Place(Alignment.Right, new Vector2(-(RowHeight + 8), 0), new Vector2(188, RowHeight));
        var value = Ui.Label(well, "Value", "", 19, Alignment.Center, bold: true).Stretch(6, 0, 6, 0);
        var previous = MenuTheme.SquareButton(row, "Previous", "<").Place(Alignment.Right, new Vector2(-(RowHeight + 8 + 188 + 8), 0), new Vector2(RowHeight, RowHeight));
        var picker = well.GameObject.AddComponent<ListValueManager>();
        picker.ValueDisplay = value;
        picker.DecreaseButton = previous;
        picker.IncreaseButton = next;
        // The spread makes a new list, so changes to the picker's list leave the shared GameModes
        // array alone.
        picker.ValueSelectionList = [.. GameModes];
        return picker;
    }
}
