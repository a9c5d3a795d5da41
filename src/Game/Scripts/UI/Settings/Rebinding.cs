using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.Storage;

namespace Dunmarrow.Game.UI.Settings;

public enum RebindingState
{
    Idle,
    WaitingForControl,
    Conflict,
}

/// <summary>
/// One change of a binding at a time: the player picks an action's slot, then offers a control. A
/// control another action holds is a conflict, which the player settles by swapping (the other action
/// takes this slot's old control in its place) or by cancelling. Every change is stored at once.
/// </summary>
public sealed class Rebinding(ActionMap map, Preferences prefs)
{
    /// <summary>Keys that belong to the game itself: back and close, the window's fullscreen switch.</summary>
    public static readonly InputControl[] Reserved = [InputControl.Of(Key.Escape), InputControl.Of(Key.F11), InputControl.Of(GamepadButton.Start)];

    public InputAction? Action { get; private set; }
    public BindingSlot Slot { get; private set; }

    /// <summary>The control offered that another action holds, while a conflict waits for an answer.</summary>
    public InputControl? Offered { get; private set; }

    public InputAction? ConflictWith { get; private set; }

    public RebindingState State =>
        Action is null ? RebindingState.Idle : ConflictWith is null ? RebindingState.WaitingForControl : RebindingState.Conflict;

    /// <summary>Raised after any binding changed.</summary>
    public event Action? Changed;

    public ActionMap Map => map;

    public void Begin(InputAction action, BindingSlot slot)
    {
        (Action, Slot, Offered, ConflictWith) = (action, slot, null, null);
    }

    /// <summary>
    /// Takes a control for the waiting slot. False when it is refused (reserved, or of the other kind of
    /// device) and the prompt keeps waiting; true when it was bound or a conflict now waits.
    /// </summary>
    public bool Offer(InputControl control)
    {
        if (Action is not { } action || ConflictWith is not null) return false;
        if (Array.IndexOf(Reserved, control) >= 0 || !BindingSlots.Fits(Slot, control)) return false;
        var holder = map.Actions.FirstOrDefault(a => a != action && a.Controls.Contains(control));
        if (holder is not null)
        {
            (Offered, ConflictWith) = (control, holder);
            return true;
        }
        Assign(action, Slot, control);
        End();
        return true;
    }

    /// <summary>Empties the waiting slot.</summary>
    public void Clear()
    {
        if (Action is not { } action || ConflictWith is not null) return;
        Assign(action, Slot, null);
        End();
    }

    /// <summary>Settles a conflict: this slot takes the control, the other action this slot's old one.</summary>
    public void Swap()
    {
        if (Action is not { } action || ConflictWith is not { } other || Offered is not { } control) return;
        var old = BindingSlots.Get(action.Controls, Slot);
        var theirs = other.Controls.Select(c => c == control ? old : c).OfType<InputControl>().ToList();
        other.Bind(theirs);
        ActionMap.Save(other, prefs);
        Assign(action, Slot, control);
        End();
    }

    public void Cancel() => End();

    public void ResetAll()
    {
        End();
        foreach (var a in map.Actions)
        {
            a.Reset();
            ActionMap.Save(a, prefs);
        }
        Changed?.Invoke();
    }

    private void Assign(InputAction action, BindingSlot slot, InputControl? control)
    {
        action.Bind(BindingSlots.With(action.Controls, slot, control));
        ActionMap.Save(action, prefs);
        Changed?.Invoke();
    }

    private void End() => (Action, Offered, ConflictWith) = (null, null, null);
}
