using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI.Settings;

/// <summary>A button's caption with the key of its action as bound now ("RELOAD  R"), written again when the key changes.</summary>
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
        var key = World.Input.Actions?.Find(Action) is { } action ? BindingSlots.Get(action.Controls, BindingSlot.Key) : null;
        if (written is not null && key == shown && Target.Text == written) return;
        shown = key;
        string name = key is null ? "" : RichText.Escape(ControlText.Name(key).ToUpperInvariant());
        written = Title.Length == 0 ? name : key is null ? Title : Title + "  " + name;
        Target.Text = written;
    }
}
