using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>Shows another label's text, such as the coin balance inside a window over the menu.</summary>
public sealed class LabelMirror : Component
{
    public Label? source;

    /// <summary>Put before the mirrored text.</summary>
    public string prefix = "";

    /// <summary>Line breaks of the source become spaces, for a one-line place.</summary>
    public bool singleLine;

    private Label? own;

    protected override void LateUpdate()
    {
        own ??= GetComponent<Label>();
        if (own is null || source is null) return;
        string text = prefix + (singleLine ? source.Text.Replace('\n', ' ') : source.Text);
        if (own.Text != text) own.Text = text;
    }
}
