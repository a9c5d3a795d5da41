namespace Dunmarrow.Engine.Diagnostics;

/// <summary>
/// Tells the log when a loop gave up catching up and dropped time, at most once per <see cref="Interval"/>
/// seconds: the first drop at once, later ones summed into the next line, so an overloaded host shows in
/// the log without flooding it.
/// </summary>
public sealed class BacklogReport(string loop)
{
    public const double Interval = 10;

    private double lastWrittenAt = double.NegativeInfinity;
    private double pendingSeconds;
    private int pendingDrops;

    /// <summary>Notes <paramref name="droppedSeconds"/> (often 0) at <paramref name="now"/>; writes when a line is due.</summary>
    public void Note(double now, double droppedSeconds, DebugLog log)
    {
        if (droppedSeconds > 0)
        {
            pendingSeconds += droppedSeconds;
            pendingDrops++;
        }
        if (pendingDrops == 0 || now - lastWrittenAt < Interval) return;
        string span = double.IsNegativeInfinity(lastWrittenAt) ? "" : $" over the last {now - lastWrittenAt:0} s";
        log.Write($"{loop} fell behind and dropped {pendingSeconds:0.###} s of backlog{(pendingDrops > 1 ? $" in {pendingDrops} frames" : "")}{span}");
        lastWrittenAt = now;
        pendingSeconds = 0;
        pendingDrops = 0;
    }
}
