/*
 * Runs a world headless with a component that requests a quit, then checks the exit code, frame
 * count and game time.
 */
using Dunmarrow.Desktop.Hosting;
using Dunmarrow.Engine;

namespace Dunmarrow.Desktop.Tests;

public class HeadlessHostTests
{
    private sealed class QuitAt : Component
    {
        public int Frame;
        public int Code;

        protected override void Update()
        {
            if (Time.FrameCount == Frame) World.RequestQuit(Code);
        }
    }

    [Fact]
    public void The_run_ends_after_the_frame_in_which_the_world_asks_to_quit_and_hands_on_its_code()
    {
        var world = new World();
        using (world.Enter())
        {
            var q = new GameObject("quitter").AddComponent<QuitAt>();
            q.Frame = 12;
            q.Code = 7;
        }
        using var stop = new StopSignal();
        // The 1000 frames are only a ceiling: the quit at frame 12 must end the run first, and the
        // time scale of 200 shortens the real wait.
        int code = HeadlessHost.Run(world, frames: 1000, timeScale: 200, stop);
        Assert.Equal(7, code);
        Assert.Equal(12, world.Time.FrameCount);
        Assert.Equal(12 * HeadlessHost.FrameTime, world.Time.GameTime, 4);
    }
}
