/*
 * Feeds FramePacer clock readings by hand, so no test waits in real time.
 */
using Dunmarrow.Desktop.Hosting;

namespace Dunmarrow.Desktop.Tests;

public class FramePacerTests
{
    [Fact]
    public void A_faster_time_scale_runs_more_frames_per_real_second()
    {
        var pacer = new FramePacer(60 * 4);
        Assert.Equal(0, pacer.Due(0));
        Assert.Equal(120, pacer.Due(0.5));
        pacer.Ran(120);
        Assert.Equal(0, pacer.Due(0.5));
        Assert.Equal(120, pacer.Due(1.0));
        pacer.Ran(120);
        // 240 frames ran by 1.0 s; the next is due at 241/240 s.
        Assert.Equal(1.0 / 240, pacer.Wait(1.0), 6);
    }

    [Fact]
    public void Falling_more_than_a_second_behind_forgets_the_backlog()
    {
        var pacer = new FramePacer(60);
        pacer.Ran(pacer.Due(0.5));
        Assert.Equal(0, pacer.Due(5.0));
        // 300 due by 5.0 s less 30 run is 270, above one second's 60.
        Assert.Equal(270, pacer.Forgotten);
        Assert.Equal(60, pacer.Due(6.0));
        Assert.Equal(0, pacer.Forgotten);
    }
}
