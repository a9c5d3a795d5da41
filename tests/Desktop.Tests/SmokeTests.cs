/*
 * Checks from outside how the executable starts, reports trouble and ends. Each test runs it on a
 * fresh data folder and reads the exit code, then the error stream, the log or the saved
 * screenshot. The codes expected are 0 for a completed run, 2 for a bad option and 3 when no
 * display can be opened.
 */
using Raylib_cs;

namespace Dunmarrow.Desktop.Tests;

public class SmokeTests
{
    [Fact]
    public void A_headless_run_steps_its_frames_and_exits_cleanly()
    {
        using var data = new TempFolder();
        var r = DunmarrowProcess.Run(["--headless", "--frames", "30", "--data-dir", data.Path], TimeSpan.FromSeconds(60));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}");
        var log = File.ReadAllText(Path.Combine(data.Path, "log.txt"));
        Assert.Contains("after 30 frames", log);
    }

    [Fact]
    public void Without_a_display_the_window_run_explains_itself_and_exits_with_its_own_code()
    {
        using var data = new TempFolder();
        var r = DunmarrowProcess.Run(["--frames", "3", "--data-dir", data.Path], TimeSpan.FromSeconds(60), info =>
        {
            // Both variables go, so neither X11 nor Wayland is offered, whatever the test machine
            // has. Only the child's environment changes.
            info.Environment.Remove("DISPLAY");
            info.Environment.Remove("WAYLAND_DISPLAY");
        });
        Assert.Equal(3, r.ExitCode);
        Assert.Contains("--headless", r.Errors);
        // Stack trace lines in .NET begin this way, so the user must get a message and not an
        // unhandled exception.
        Assert.DoesNotContain("   at ", r.Errors);
    }

    /// <summary>
    /// The arguments are split at spaces, so no single value may contain one. The ports lie just
    /// outside or far from the valid 1 to 65535, and the second value is the option that the error
    /// must name.
    /// </summary>
    [Theory]
    [InlineData("--frames none", "--frames")]
    [InlineData("--headless --solo --port 0", "--port")]
    [InlineData("--headless --solo --port 70000", "--port")]
    [InlineData("--headless --solo --port -5", "--port")]
    public void A_bad_option_is_reported_without_starting(string args, string named)
    {
        using var data = new TempFolder();
        var r = DunmarrowProcess.Run([.. args.Split(' '), "--data-dir", data.Path], TimeSpan.FromSeconds(60));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains(named, r.Errors);
        Assert.DoesNotContain("   at ", r.Errors);
    }

    [WindowFact]
    [Trait("Category", "Window")]
    public void The_window_draws_the_scene_and_saves_the_requested_frame()
    {
        Assert.False(string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")), "The window test needs a display.");
        using var data = new TempFolder();
        // The test does not create the "shots" folder, so the game has to.
        var shot = Path.Combine(data.Path, "shots", "frame.png");
        // A solo start from the menu, through the waiting phase, into the running clock.
        string[] args = ["--solo", "--name", "Smoke", "--log-stdout", "--screenshot", shot, "--frames", "780", "--data-dir", data.Path];
        var r = DunmarrowProcess.Run(args, TimeSpan.FromSeconds(180));
        // A virtual display shared with other runs can vanish under us; one more try tells that from a fault.
        if (r.ExitCode == 3) r = DunmarrowProcess.Run(args, TimeSpan.FromSeconds(180));
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}\n{r.Output}");
        Assert.True(File.Exists(shot), "no screenshot was written");
        Assert.Contains(" built", r.Output);
        Assert.Contains("BotFovLevel", r.Output);

        // The image is held in native memory, so the finally block frees it even when an assertion
        // throws.
        var image = Raylib.LoadImage(shot);
        try
        {
            Assert.Equal(1280, image.Width);
            Assert.Equal(720, image.Height);
            // Every ninth pixel both ways gives 143 by 80 samples, enough to tell a drawn scene
            // from a blank frame.
            var colours = new HashSet<int>();
            for (int y = 0; y < image.Height; y += 9)
                for (int x = 0; x < image.Width; x += 9)
                {
                    var c = Raylib.GetImageColor(image, x, y);
                    // Packs the three channels into one number, so 255, 128, 0 becomes 0xFF8000;
                    // alpha is left out.
                    colours.Add(c.R << 16 | c.G << 8 | c.B);
                }
            Assert.True(colours.Count > 100, $"the frame looks flat: only {colours.Count} colours");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
    }
}
