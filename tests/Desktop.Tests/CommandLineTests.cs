/*
 * Checks the parsing of the desktop command line through what TryParse hands back: the options
 * object on success, the error text on refusal. Nothing is started or drawn, so the file and
 * folder names in the arguments are only text.
 */
namespace Dunmarrow.Desktop.Tests;

public class CommandLineTests
{
    [Fact]
    public void Known_options_are_read_and_unknown_ones_pass_on_to_the_game_in_order()
    {
        // Covers both ways of giving a value, "--frames=30" and "--seed -7"; the latter shows that
        // a leading minus does not turn a number into an option. The error text doubles as the
        // assertion's message.
        Assert.True(CommandLine.TryParse(
            ["--solo", "--data-dir", "/tmp/d", "--join", "AB12", "--headless", "--frames=30", "--time-scale", "4.5", "--log-stdout", "--seed", "-7"],
            out var o, out var error), error);
        Assert.Equal("/tmp/d", o.DataDir);
        Assert.True(o.Headless);
        Assert.True(o.LogToStdout);
        Assert.Equal(30, o.Frames);
        Assert.Equal(4.5f, o.TimeScale);
        Assert.Equal(-7, o.Seed);
        Assert.Equal(["--solo", "--join", "AB12"], o.GameArgs);
        Assert.False(o.Help);
    }

    [Fact]
    public void A_screenshot_run_names_its_file_and_frame()
    {
        Assert.True(CommandLine.TryParse(["--screenshot", "out/shot.png", "--frames", "90"], out var o, out var error), error);
        Assert.Equal("out/shot.png", o.ScreenshotPath);
        Assert.Equal(90, o.Frames);
        Assert.False(o.Headless);
    }

    /// <summary>
    /// Each row is a command line and a fragment its error must contain. "--data-dir --headless" is
    /// refused because a following option does not count as the missing value.
    /// </summary>
    [Theory]
    [InlineData("--frames 0", "--frames")]
    [InlineData("--frames ten", "--frames")]
    [InlineData("--frames", "--frames")]
    [InlineData("--data-dir", "--data-dir")]
    [InlineData("--data-dir --headless", "--data-dir")]
    [InlineData("--screenshot shot.png", "--frames N")]
    [InlineData("--screenshot shot.jpg --frames 3", ".png")]
    [InlineData("--screenshot shot.png --frames 3 --headless", "needs a window")]
    [InlineData("--time-scale 4", "only with --headless")]
    [InlineData("--headless --time-scale 0", "--time-scale")]
    [InlineData("--headless --time-scale NaN", "--time-scale")]
    [InlineData("--headless --time-scale 5000", "--time-scale")]
    [InlineData("--seed x", "--seed")]
    public void Bad_options_are_refused_with_a_reason(string args, string mentioned)
    {
        // Splitting at each space means no argument in a row can contain one itself.
        Assert.False(CommandLine.TryParse(args.Split(' '), out _, out var error));
        Assert.Contains(mentioned, error);
    }

    [Fact]
    public void Help_is_recognised_and_the_usage_lists_every_option()
    {
        Assert.True(CommandLine.TryParse(["--help"], out var o, out _));
        Assert.True(o.Help);
        // This list is kept by hand; an option added to the parser is checked here only once its
        // name is added too.
        foreach (var option in new[] { "--data-dir", "--log-stdout", "--headless", "--frames", "--screenshot", "--time-scale", "--seed", "--help" })
            Assert.Contains(option, CommandLine.Usage);
    }
}
