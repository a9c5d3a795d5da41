using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Bench;

/// <summary>
/// Tells the ticks in which some label of a world was given a new text (the kill feed, the clock, the
/// ammunition and coordinate readouts), by the labels' text versions, so watching makes no strings; the
/// bench reports those ticks apart from everything else.
/// </summary>
internal sealed class LabelWatch
{
    private readonly Label[] labels;
    private readonly int[] before;

    public LabelWatch(World world)
    {
        using (world.Enter()) labels = [.. GameObject.FindObjectsOfType<Label>(includeInactive: true)];
        before = new int[labels.Length];
    }

    public void Remember()
    {
        for (int i = 0; i < labels.Length; i++) before[i] = labels[i].TextVersion;
    }

    public bool AnyChanged()
    {
        for (int i = 0; i < labels.Length; i++)
            if (before[i] != labels[i].TextVersion) return true;
        return false;
    }
}
