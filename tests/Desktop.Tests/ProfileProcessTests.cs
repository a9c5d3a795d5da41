/*
 * Checks that the profile survives from one run of the executable to the next, using only what the
 * runs print. The state lives in the data folder, so each test passes one TempFolder to all its
 * runs. The --today option sets the day, which lets a test step the bots' daily rise without
 * waiting. The regular expressions pick the numbers out of the output, and ShowProfile and Bots
 * turn a later run into values to compare.
 */
using System.Globalization;
using System.Net;
using System.Net.Sockets;
using System.Text.RegularExpressions;

namespace Dunmarrow.Desktop.Tests;

/// <summary>The profile as the real executable keeps it across runs without a window.</summary>
public sealed partial class ProfileProcessTests
{
    private static readonly TimeSpan Limit = TimeSpan.FromSeconds(120);

    /// <summary>
    /// Groups are outcome, sign, points and coins: "You Win! +30 points +12 Coins" gives "Win",
    /// "+", "30" and "12".
    /// </summary>
    [GeneratedRegex(@"You (Win|Lose)! ([+-])(\d+) points \+(\d+) Coins")]
    private static partial Regex ResultLine();

    /// <summary>
    /// Group 1 is the day of the last rise, group 2 the points of the bots separated by spaces,
    /// which Bots splits.
    /// </summary>
    [GeneratedRegex(@"Bots: \d+, last daily rise (\d{8}), points ([\d ]+)")]
    private static partial Regex BotsLine();

    [Fact]
    public void A_solo_match_is_saved_and_the_next_start_shows_it_with_one_daily_rise_of_the_bots()
    {
        using var data = new TempFolder();
        var match = DunmarrowProcess.Run(
            ["--headless", "--solo", "--minutes", "1", "--time-scale", "10", "--quit-after-match", "--show-profile",
             "--today", "20261218", "--port", FreePort(), "--data-dir", data.Path], Limit);
        Assert.True(match.ExitCode == 0, $"exit {match.ExitCode}: {match.Errors}\n{match.Output}");
        var result = ResultLine().Match(match.Output);
        Assert.True(result.Success, match.Output);
        Assert.Contains("Earn Total : " + result.Groups[4].Value, match.Output);
        Assert.Contains("Points Given place ", match.Output);
        // The profile is new, so a loss is expected to leave it at 0 points, not below; a win
        // leaves exactly the points printed.
        int points = result.Groups[1].Value == "Win" ? int.Parse(result.Groups[3].Value, CultureInfo.InvariantCulture) : 0;
        int[] botsAfterMatch = Bots(match.Output, lastOf: true, day: "20261218");

        var nextDay = ShowProfile(data, "20261219");
        Assert.Contains("Matches 1, wins " + (points > 0 ? "1" : "0"), nextDay);
        Assert.Contains($"points {points}/", nextDay);
        Assert.Contains("Coins: " + result.Groups[4].Value, nextDay);
        int[] risen = Bots(nextDay, lastOf: false, day: "20261219");
        // Bots are paired by position, and both bounds are inclusive: one at 500 must stand
        // between 600 and 749 the next day.
        Assert.All(risen.Zip(botsAfterMatch), b => Assert.InRange(b.First - b.Second, 100, 249));

        // A second start on the same day must not raise the bots again, so the points have to be
        // identical.
        var sameDayAgain = ShowProfile(data, "20261219");
        Assert.Equal(risen, Bots(sameDayAgain, lastOf: false, day: "20261219"));
    }

    [Fact]
    public void The_profile_buttons_can_be_pressed_from_the_command_line()
    {
        using var data = new TempFolder();
        // A new profile cannot pay for the level-up, which is refused, while the perk switch still
        // takes effect. The run after it presses nothing, so the name and perk it prints come from
        // the data folder.
        var r = DunmarrowProcess.Run(["--headless", "--ign", "Zoë", "--perk-switch", "PK2", "--level-up", "PK1", "--show-profile", "--data-dir", data.Path], Limit);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}\n{r.Output}");
        Assert.Contains("Insufficient Coins!", r.Output);
        Assert.Contains("Sixth Sense on", r.Output);
        var again = DunmarrowProcess.Run(["--headless", "--show-profile", "--data-dir", data.Path], Limit);
        Assert.Contains("Profile: Zoë (", again.Output);
        Assert.Contains("Perk PK2: Sixth Sense 0 (on)", again.Output);
    }

    private static string ShowProfile(TempFolder data, string today)
    {
        var r = DunmarrowProcess.Run(["--headless", "--show-profile", "--today", today, "--data-dir", data.Path], Limit);
        Assert.True(r.ExitCode == 0, $"exit {r.ExitCode}: {r.Errors}\n{r.Output}");
        return r.Output;
    }

    /// <summary>
    /// Takes the last matching line for the state at the end of a run, or else the first, and fails
    /// if its day is not the one asked for.
    /// </summary>
    private static int[] Bots(string output, bool lastOf, string day)
    {
        var lines = BotsLine().Matches(output);
        Assert.NotEmpty(lines);
        var line = lastOf ? lines[^1] : lines[0];
        Assert.Equal(day, line.Groups[1].Value);
        return [.. line.Groups[2].Value.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(v => int.Parse(v, CultureInfo.InvariantCulture))];
    }

    private static string FreePort()
    {
        using var probe = new UdpClient(new IPEndPoint(IPAddress.Loopback, 0));
        return ((IPEndPoint)probe.Client.LocalEndPoint!).Port.ToString(CultureInfo.InvariantCulture);
    }
}
