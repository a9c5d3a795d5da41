using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI.Settings;

/// <summary>
/// The keys page: a row per match action with its key, second key and pad control, each a button that
/// opens the prompt; the prompt takes the next key, mouse button or pad control pressed (Delete or
/// Backspace empties the slot), asks to swap or cancel when another action holds it, and closes. A reset
/// puts every action back to its defaults.
/// </summary>
public sealed class KeyBindingsPage : Component
{
    public const string ConflictColor = "#FFBD52";

    /// <summary>One row: the action's name in the map and its three slot buttons with their labels.</summary>
    public sealed record Row(string Action, Button[] Slots, Label[] Texts);

    public List<Row> Rows = [];
    public GameObject? Prompt;
    public Label? PromptText;
    public Button? SwapButton;
    public Button? CancelButton;
    public Button? PromptClose;

    private Rebinding? rebinding;
    private readonly bool[] triggersHeld = new bool[2];

    // Enter or the pad's South that opened the prompt on a focused slot is not the key to bind.
    private int openedFrame = -1;

    public Rebinding? Rebinding => Bind();

    protected override void OnEnable() => ShowBindings();

    protected override void OnDisable() => Cancel();

    protected override void Update()
    {
        if (rebinding is not { State: RebindingState.WaitingForControl } r || Time.FrameCount == openedFrame) return;
        if (PressedControl() is not { } control) return;
        if (control == InputControl.Of(Key.Delete) || control == InputControl.Of(Key.Backspace)) r.Clear();
        else if (!r.Offer(control))
        {
            Say(Array.IndexOf(Rebinding.Reserved, control) >= 0
                ? $"<b>{Text(control)}</b> belongs to the game's menus; choose another."
                : r.Slot == BindingSlot.Pad ? "This column takes a gamepad button or trigger." : "This column takes a key or a mouse button.");
            return;
        }
        AfterOffer();
    }

    /// <summary>Opens the prompt for one action's slot.</summary>
    public void Begin(string actionName, BindingSlot slot)
    {
        if (Bind() is not { } r || r.Map.Find(actionName) is not { } action) return;
        r.Begin(action, slot);
        openedFrame = Time.FrameCount;
        triggersHeld[0] = triggersHeld[1] = true;
        Prompt?.SetActive(true);
        // No button holds the focus, so Enter and Space are keys to bind, not clicks.
        World.Ui.Focus(null);
        ShowPrompt();
    }

    public void Swap()
    {
        rebinding?.Swap();
        AfterOffer();
    }

    public void Cancel()
    {
        rebinding?.Cancel();
        if (Prompt is { ActiveSelf: true }) Prompt.SetActive(false);
    }

    public void ResetAll()
    {
        Bind()?.ResetAll();
        ShowBindings();
    }

    /// <summary>Every row's buttons to the current bindings.</summary>
    public void ShowBindings()
    {
        var map = World.Input.Actions;
        foreach (var row in Rows)
        {
            var controls = map?.Find(row.Action)?.Controls ?? [];
            for (int i = 0; i < row.Texts.Length && i < BindingSlots.All.Length; i++)
                row.Texts[i].Text = ControlText.Name(BindingSlots.Get(controls, BindingSlots.All[i]));
        }
    }

    private void AfterOffer()
    {
        ShowBindings();
        if (rebinding is { State: RebindingState.Idle }) Prompt?.SetActive(false);
        else ShowPrompt();
    }

    private void ShowPrompt()
    {
        if (rebinding is not { Action: { } action } r) return;
        bool conflict = r.State == RebindingState.Conflict;
        SwapButton?.GameObject.SetActive(conflict);
        if (conflict)
        {
            string old = Text(BindingSlots.Get(action.Controls, r.Slot));
            string taken = Text(r.Offered);
            string other = r.ConflictWith!.Label;
            Say($"<color={ConflictColor}><b>{taken}</b> is already used by <b>{other}</b>.</color>\n\n"
                + $"Swap: <b>{action.Label}</b> takes {taken} and <b>{other}</b> takes {old}.\nCancel keeps both as they are.");
        }
        else
        {
            string what = r.Slot == BindingSlot.Pad ? "a gamepad button or trigger" : "a key or a mouse button";
            Say($"Press {what} for <b>{action.Label}</b>.\n\nEsc cancels · Delete clears this slot");
        }
    }

    private static string Text(InputControl? control) => RichText.Escape(ControlText.Name(control));

    private void Say(string text)
    {
        if (PromptText is not null) PromptText.Text = text;
    }

    private Rebinding? Bind()
    {
        var map = World.Input.Actions;
        if (map is null) return null;
        if (rebinding is null || rebinding.Map != map)
        {
            rebinding = new Rebinding(map, World.Prefs);
            rebinding.Changed += ShowBindings;
        }
        return rebinding;
    }

    /// <summary>The first key, mouse button, pad button or trigger pressed this frame; a click on the prompt's own buttons is theirs.</summary>
    private InputControl? PressedControl()
    {
        var input = World.Input;
        foreach (var key in Enum.GetValues<Key>())
            if (input.WasPressed(key)) return InputControl.Of(key);
        bool onPromptButton = World.Ui.Hovered is { } hovered && (hovered == CancelButton || hovered == SwapButton || hovered == PromptClose);
        foreach (var button in Enum.GetValues<MouseButton>())
            if (input.WasMouseButtonPressed(button) && !onPromptButton) return InputControl.Of(button);
        foreach (var button in Enum.GetValues<GamepadButton>())
            if (input.WasButtonPressed(button)) return InputControl.Of(button);
        GamepadAxis[] triggers = [GamepadAxis.LeftTrigger, GamepadAxis.RightTrigger];
        for (int i = 0; i < triggers.Length; i++)
        {
            // A trigger counts when pressed past the threshold after having been let go.
            bool held = input.GetAxis(triggers[i]) > InputControl.AxisHeld;
            bool pressed = held && !triggersHeld[i];
            triggersHeld[i] = held;
            if (pressed) return InputControl.Of(triggers[i]);
        }
        return null;
    }
}
