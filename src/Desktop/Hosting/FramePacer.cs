namespace Dunmarrow.Desktop.Hosting;

/// <summary>
/// How many fixed-length frames are due after some real time, at a given rate. A run that falls more than
/// a second behind forgets the backlog instead of racing to catch up.
/// </summary>
internal sealed class FramePacer(double framesPerSecond)
{
    private double origin;
    private long done;

    public double FramesPerSecond { get; } = framesPerSecond;

    /// <summary>Frames the last <see cref="Due"/> forgot.</summary>
    public long Forgotten { get; private set; }

    /// <summary>Frames to run now, <paramref name="now"/> being seconds since the pacer started.</summary>
    public int Due(double now)
    {
        long target = (long)((now - origin) * FramesPerSecond);
        long behind = target - done;
        Forgotten = 0;
        if (behind > FramesPerSecond)
        {
            Forgotten = behind;
            origin = now - done / FramesPerSecond;
            behind = 0;
        }
        return (int)Math.Max(behind, 0);
    }

    public void Ran(int frames) => done += frames;

    /// <summary>Seconds until the next frame is due.</summary>
    public double Wait(double now) => Math.Max(0, origin + (done + 1) / FramesPerSecond - now);
}
