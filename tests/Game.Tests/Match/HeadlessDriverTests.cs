/*
 * Drives the game from command lines alone, as a run without a screen would, and checks printed
 * output and exit codes. The first tests start phones with parsed options and step them until each
 * asks to quit. The others check the option reader, which separates slips that only cause a
 * warning from values that set Problem and keep the program from starting.
 */
using Dunmarrow.Game.Launch;

namespace Dunmarrow.Game.Tests.Match;

public sealed class HeadlessDriverTests
{
    private static LaunchOptions Parse(string line)
    {
        // A warning becomes an exception, so a mistyped option in a test line fails that test at
        // once.
        var o = LaunchOptions.Parse(line.Split(' '), warning => throw new InvalidOperationException(warning));
        o.PrintFeed = true;
        return o;
    }

    [Fact]
    public void A_headless_host_and_client_print_the_join_and_quit_after_the_match()
    {
        // Steps of a twentieth of a second keep the number of frames low: a match of one minute
        // takes about 1200.
        using var phones = new MatchPhones { Frame = 1f / 20f };
        var host = phones.Add("host", Parse("--host --code Z8KFLT --name Anvil --minutes 1 --bots 0 --quit-after-match"));
        // The client is added only once the host listens; otherwise its join could fail for want
        // of a host.
        phones.StepUntil(() => host.Net.IsListening, "host up");
        var client = phones.Add("client", Parse("--join Z8KFLT --name Bishop --quit-after-match"));
        phones.StepUntil(() => host.World.QuitRequested && client.World.QuitRequested, "both done", 120);

        Assert.Equal((0, 0), (host.World.ExitCode, client.World.ExitCode));
        foreach (var phone in phones.All)
        {
            var lines = phone.Output.ToString();
            // The join must be printed on both phones, the host's as well as that of the player
            // who joined.
            Assert.Contains("Bishop has joined!", lines);
            Assert.Contains("Match over: ", lines);
        }
    }

    [Fact]
    public void A_join_that_finds_no_host_ends_with_a_failure_code()
    {
        using var phones = new MatchPhones { Frame = 1f / 20f };
        var client = phones.Add("client", Parse("--join Z8KFLT --quit-after-match"));
        phones.StepUntil(() => client.World.QuitRequested, "gave up", 30);
        Assert.Equal(1, client.World.ExitCode);
        Assert.Contains("Failed to connect to server!", client.Output.ToString());
    }

    [Theory]
    [InlineData("--frobnicate")]
    [InlineData("--join")]
    public void Bad_options_are_reported_not_fatal(string line)
    {
        var warnings = new List<string>();
        var o = LaunchOptions.Parse(line.Split(' '), warnings.Add);
        // An unknown option, or "--join" without its code, costs one warning and leaves Problem
        // null, so the launch may go on.
        Assert.Single(warnings);
        Assert.Null(o.Problem);
    }

    [Theory]
    [InlineData("--host --port 0", "--port")]
    [InlineData("--host --port 70000", "--port")]
    [InlineData("--host --port -5", "--port")]
    [InlineData("--host --port", "--port")]
    [InlineData("--host --mode 2", "--mode")]
    [InlineData("--host --max-players 1", "--max-players")]
    [InlineData("--host --max-players 65", "--max-players")]
    [InlineData("--create-lobby", "--create-lobby")]
    [InlineData("--join-lobby --name Anvil", "--join-lobby")]
    public void Values_out_of_range_stop_the_program_before_it_starts(string line, string named)
    {
        var o = LaunchOptions.Parse(line.Split(' '), _ => { });
        Assert.Contains(named, o.Problem);
        // The same arguments are given to the real start-up, which must turn the problem into an
        // exception that still names the option.
        var e = Assert.Throws<LaunchOptionsException>(() => GameBoot.Configure(new Engine.World(), line.Split(' ')));
        Assert.Contains(named, e.Message);
    }

    [Fact]
    public void Values_in_range_are_taken()
    {
        // 65535 is the highest port there is. Going through Parse also proves that none of these
        // values causes a warning.
        var o = Parse("--host --port 65535 --max-players 12 --mode 1");
        Assert.Equal((65535, 12, 1), (o.Port!.Value, o.PlayerLimit!.Value, o.Mode!.Value));
        Assert.Null(o.Problem);
    }
}
