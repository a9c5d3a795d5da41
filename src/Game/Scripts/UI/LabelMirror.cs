using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>Shows another label's text, such as the coin balance inside a window over the menu.</summary>
public sealed class LabelMirror : Component
{
    public Label? source;

    private Label? own;

    protected override void LateUpdate()
    {
        own ??= GetComponent<Label>();
        if (own is not null && source is not null && own.Text != source.Text) own.Text = source.Text;
    }
}
