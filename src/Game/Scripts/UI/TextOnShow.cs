using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>Writes a label's text from its source each time the object shows, for texts that follow the player's settings.</summary>
public sealed class TextOnShow : Component
{
    public Label? Target;
    public Func<string>? Source;

    protected override void OnEnable()
    {
        if (Target is not null && Source is not null) Target.Text = Source();
    }
}
