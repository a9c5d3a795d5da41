using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI.Settings;

/// <summary>
/// A button's caption with the control of its action as bound now ("RELOAD  R"; with a pad in use its pad
/// button, "RELOAD  X"), written again when the binding or the device changes.
/// </summary>
public sealed class KeyHint : Component
{
    public Label? Target;
    public string Title = "";
    public string Action = "";

    private InputControl? shown;
    private string? written;

    protected override void OnEnable() => Write();

    protected override void LateUpdate() => Write();

    private void Write()
    {
        if (Target is null) return;
        // Another owner's text (the throw button's "DISABLED") stays until it writes the caption back.
        if (!Target.Text.StartsWith(Title, StringComparison.Ordinal)) return;
        var slot = World.Input.Source == InputSource.Gamepad ? BindingSlot.Pad : BindingSlot.Key;
        var key = World.Input.Actions?.Find(Action) is { } action ? BindingSlots.Get(action.Controls, slot) : null;
        if (written is not null && key == shown && Target.Text == written) return;
        shown = key;
        // The pad's short names ("X", "D-Left") keep a caption on one line.
        string name = key is not { } k ? "" : RichText.Escape((slot == BindingSlot.Pad ? KeyHints.Name(k) : ControlText.Name(k)).ToUpperInvariant());
        written = Title.Length == 0 ? name : key is null ? Title : Title + "  " + name;
        Target.Text = written;
    }
}
