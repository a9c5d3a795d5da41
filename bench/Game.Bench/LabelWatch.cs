using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Bench;

/// <summary>
/// Tells the ticks in which some label of a world was given a new text (the kill feed, the clock, the
/// ammunition and coordinate readouts): a label's text is a string built when what it shows changes,
/// which the bench reports apart from everything else.
/// </summary>
internal sealed class LabelWatch
{
    private readonly Label[] labels;
    private readonly string[] before;

    public LabelWatch(World world)
    {
        using (world.Enter()) labels = [.. GameObject.FindObjectsOfType<Label>(includeInactive: true)];
        before = new string[labels.Length];
    }

    public void Remember()
    {
        for (int i = 0; i < labels.Length; i++) before[i] = labels[i].Text;
    }

    public bool AnyChanged()
    {
        for (int i = 0; i < labels.Length; i++)
            if (!ReferenceEquals(before[i], labels[i].Text)) return true;
        return false;
    }
}
