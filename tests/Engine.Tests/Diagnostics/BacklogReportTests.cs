using Dunmarrow.Engine.Diagnostics;

namespace Dunmarrow.Engine.Tests.Diagnostics;

public sealed class BacklogReportTests
{
    private static List<string> Backlog(World world) => [.. world.Log.Lines.Where(l => l.Contains("fell behind", StringComparison.Ordinal))];

    [Fact]
    public void A_stalled_frame_that_drops_physics_steps_says_so_at_once_and_then_at_most_every_ten_seconds()
    {
        var world = new World();
        world.Step(1 / 60f);
        Assert.Empty(Backlog(world));

        // Half a second and the frame before it make 25 steps and a bit; 5 run and the rest is dropped.
        world.Step(0.5f);
        Assert.Equal(["Physics fell behind and dropped 0.417 s of backlog"], Backlog(world));

        for (int i = 0; i < 4; i++) world.Step(0.5f);
        for (int i = 0; i < 60 * 7; i++) world.Step(1 / 60f);
        Assert.Single(Backlog(world));

        // Ten seconds after the first line, the drops since then are summed into one.
        for (int i = 0; i < 60 * 3; i++) world.Step(1 / 60f);
        Assert.Equal("Physics fell behind and dropped 1.6 s of backlog in 4 frames over the last 10 s", Backlog(world)[^1]);
        for (int i = 0; i < 60 * 20; i++) world.Step(1 / 60f);
        Assert.Equal(2, Backlog(world).Count);
    }

    [Fact]
    public void A_loop_that_keeps_up_writes_nothing()
    {
        var log = new DebugLog(null, false);
        var report = new BacklogReport("Frames");
        for (int i = 0; i < 100; i++) report.Note(i, 0, log);
        Assert.Empty(log.Lines);
    }
}
