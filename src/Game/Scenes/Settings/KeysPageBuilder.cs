/*
 * Builds the page that lists the match actions with their bindings, and the prompt window that
 * asks for a new key. Build puts a KeyBindingsPage component on the page and fills its Rows from
 * ControlMap.Create, so an action added to that map gets a row here too. Prompt hands its window,
 * text and buttons to the same component, which is why it needs the result of Build. The builder
 * keeps no state: clicks go straight to the component, a slot to Begin and the other buttons to
 * ResetAll, Swap or Cancel.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Scenes.Soldier;
using Dunmarrow.Game.UI.Settings;

namespace Dunmarrow.Game.Scenes.Settings;

/// <summary>The keys page: column captions, a scrolling row per match action, the reset; and the prompt that takes a key.</summary>
public static class KeysPageBuilder
{
    /// <summary>
    /// The step from row to row: BuildRow makes a row 4 less, 40 tall, and the list's spacing of 4
    /// makes up the rest.
    /// </summary>
    public const float RowHeight = 44;
    public static readonly Vector2 PromptSize = new(640, 340);
    /// <summary>
    /// Captions meet the slot buttons by index alone, so their order and count must match
    /// BindingSlots.All.
    /// </summary>
    private static readonly string[] Columns = ["KEY", "SECOND KEY", "GAMEPAD"];

    public sealed record PromptWindow(GameObject Root, Button Close);

    public static KeyBindingsPage Build(RectTransform page)
    {
        var keys = page.GameObject.AddComponent<KeyBindingsPage>();
        // Inset by the list's 24 plus a row's own 14, so the fractions used for captions and cells
        // fall on the same edges.
        var header = Ui.Element(page, "KeysHeader").Row(4, 24, 24 + 14, 24 + 14);
        MenuWindowBuilder.Cell(header, "ActionCaption", 0, 0.34f, Alignment.Left, 15, bold: true).Text = "ACTION";
        for (int i = 0; i < Columns.Length; i++)
            MenuWindowBuilder.Cell(header, Columns[i] + "Caption", 0.34f + i * 0.22f, 0.56f + i * 0.22f, Alignment.Left, 15, bold: true, left: 4).Text = Columns[i];

        var list = Ui.ScrollView(page, "KeyList", spacing: 4).Stretch(24, 34, 24, 84).Content!;
        // Only names and labels are read from this fresh default map; the slot texts start empty.
        foreach (var action in ControlMap.Create().Actions) keys.Rows.Add(BuildRow(list, action.Name, action.Label, keys));

        var reset = Ui.Button(page, "ResetKeysButton", "RESET TO DEFAULTS").Place(Alignment.BottomLeft, new Vector2(MenuTheme.PanelPadding, 22), new Vector2(260, 48));
        reset.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 18;
        reset.OnClick.AddListener(keys.ResetAll);
        var hint = Ui.Label(page, "KeysHint", "Click a slot, then press the new key. The help in a match shows them.", 16, Alignment.Left)
            .Place(Alignment.BottomLeft, new Vector2(MenuTheme.PanelPadding + 276, 22), new Vector2(600, 48));
        hint.Color = UiTheme.TextDim;
        return keys;
    }

    private static KeyBindingsPage.Row BuildRow(RectTransform list, string action, string label, KeyBindingsPage keys)
    {
        var row = Ui.Element(list, "Row" + action).Row(0, RowHeight - 4, 14, 14);
        MenuWindowBuilder.Cell(row, "Action", 0, 0.34f, Alignment.Left, 18, bold: true).Text = label;
        var slots = new Button[BindingSlots.All.Length];
        var texts = new Label[slots.Length];
        for (int i = 0; i < slots.Length; i++)
        {
            var slot = BindingSlots.All[i];
            // Slot i starts with its caption's column but ends 0.01 before the next: 0.34 to 0.55,
            // 0.56 to 0.77, 0.78 to 0.99.
            var button = Ui.Button(row, "Slot" + slot, "").Anchor(new Vector2(0.34f + i * 0.22f, 0), new Vector2(0.55f + i * 0.22f, 1));
            button.Rect().OffsetMin = Vector2.Zero;
            button.Rect().OffsetMax = Vector2.Zero;
            var text = button.GetComponentInChildren<Label>(includeInactive: true)!;
            text.FontSize = 17;
            text.WordWrap = false;
            text.Overflow = TextOverflow.Ellipsis;
            // A key's name may itself be a markup character such as <, so it is shown as plain
            // text.
            text.RichText = false;
            button.OnClick.AddListener(() => keys.Begin(action, slot));
            (slots[i], texts[i]) = (button, text);
        }
        return new KeyBindingsPage.Row(action, slots, texts);
    }

    /// <summary>The prompt over the settings window: what to press, or the conflict with swap and cancel.</summary>
    public static PromptWindow Prompt(World world, KeyBindingsPage keys)
    {
        var window = MenuWindowBuilder.Build(world, "RebindPrompt", "CHANGE KEY", PromptSize, MenuWindowBuilder.PopUpSortOrder);
        // No focus on open: the next key pressed is the one to bind.
        window.Root.GetComponent<Game.UI.MenuWindow>()!.firstFocus = null;
        keys.Prompt = window.Root;
        keys.PromptClose = window.Close;
        // The bottom inset of 100 keeps the text above the buttons, which reach up to 28 + 56 =
        // 84.
        keys.PromptText = Ui.Label(window.Panel, "PromptText", "", 20, Alignment.TopLeft).Stretch(MenuTheme.PanelPadding, 100, MenuTheme.PanelPadding, 100);
        keys.SwapButton = Ui.PrimaryButton(window.Panel, "SwapButton", "SWAP").Place(Alignment.BottomLeft, new Vector2(MenuTheme.PanelPadding, 28), new Vector2(200, 56));
        keys.CancelButton = Ui.Button(window.Panel, "CancelButton", "CANCEL").Place(Alignment.BottomLeft, new Vector2(MenuTheme.PanelPadding + 216, 28), new Vector2(200, 56));
        keys.SwapButton.OnClick.AddListener(keys.Swap);
        keys.CancelButton.OnClick.AddListener(keys.Cancel);
        window.Close.OnClick.AddListener(keys.Cancel);
        return new PromptWindow(window.Root, window.Close);
    }
}
