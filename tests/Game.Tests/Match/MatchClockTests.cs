/*
 * Follows the match timer from waiting through the countdown to the result and the return to the
 * menu. The tests run a host in simulated time with coarse frames, and read both the timer's
 * shared values and the label the player sees. A match has to be configured and then opened before
 * the clock runs, so each step waits for the one before. The formatting of the clock and the
 * countdown after the match have tests of their own.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;

namespace Dunmarrow.Game.Tests.Match;

public sealed class MatchClockTests
{
    [Fact]
    public void A_solo_match_waits_counts_down_turns_red_and_ends_with_the_result()
    {
        using var phones = new MatchPhones { Frame = 1f / 20f };
        var host = phones.Add("host");
        host.Refs.NameUI!.Text = "Rook";
        host.Run(s => s.SoloHostStart());
        var timer = host.Timer;
        var label = host.Refs.TimerUI!;

        // A target score other than 0 shows that the host has set up the match; before that the
        // game mode is not worth reading.
        phones.StepUntil(() => timer.TargetScore.Value != 0, "match configured");
        phones.Step();
        // The solo start may come up with either mode, so the expected label follows the mode that
        // was set.
        Assert.Equal(timer.GameMode.Value == 0 ? "FFA\nWaiting" : "TDM\nWaiting", label.Text);
        Assert.Equal(5, timer.TargetScore.Value);

        phones.StepUntil(() => timer.isGameStarted.Value, "match opened", 12);
        phones.Step();
        Assert.Equal("05:00", label.Text);
        Assert.Equal(GameTimer.Running, label.Color);

        phones.StepUntil(() => label.Text == "01:00", "one minute left", 300);
        // The last minute starts below 01:00, not on it: the flag is still off here and on at
        // 00:59.
        Assert.False(timer.isLastMin);
        phones.StepUntil(() => label.Text == "00:59", "last minute", 5);
        Assert.True(timer.isLastMin);
        phones.StepUntil(() => label.Text == "00:11", "eleven seconds", 60);
        Assert.Equal(GameTimer.Running, label.Color);
        phones.StepUntil(() => label.Text == "00:10", "ten seconds", 5);
        Assert.Equal(GameTimer.LastSeconds, label.Color);

        phones.StepUntil(() => timer.GameOver.Value, "time up", 15);
        phones.Step();
        Assert.Equal("Time's Up!", label.Text);
        // The headline is whoever the ranking put first: the bots fight too, so not necessarily the player.
        string headline;
        using (host.World.Enter())
        {
            var rows = timer.CollectRows();
            var result = timer.GameMode.Value == 0 ? MatchRanking.FreeForAll(rows) : MatchRanking.TeamDeathmatch(rows);
            // The ranking's headline goes through FixedString32 first, so both sides are compared
            // in the form that type gives to a text.
            headline = new Dunmarrow.Netcode.FixedString32(result.Headline).ToString();
        }
        Assert.Equal(headline, timer.player_name.Value.ToString());

        // The result panel does not open together with "Time's Up!"; it is still hidden here and
        // must be up 1.8 seconds later.
        Assert.False(host.Refs.NotificationUI!.ActiveSelf);
        phones.StepSeconds(1.8f);
        Assert.True(host.Refs.NotificationUI.ActiveSelf);
        Assert.True(host.Refs.BackToMenuButton.GameObject.ActiveSelf);
        using (host.World.Enter())
            Assert.Equal(headline, host.Refs.NotificationUI.FindInChildren("SB_Player")!.GetComponent<Dunmarrow.Engine.UI.Label>()!.Text);

        phones.StepSeconds(2.6f);
        Assert.False(host.Net.IsListening);
        // An ordinary end closes the connection too, and must not be reported as a failed one.
        Assert.False(host.Logged("Failed to connect to server!"));
    }

    [Theory]
    [InlineData(5, 0, "05:00")]
    [InlineData(75, 0, "15:00")]
    [InlineData(1, 59.9, "00:00")]
    [InlineData(60, 1, "59:59")]
    [InlineData(1, 51, "00:09")]
    public void The_label_shows_minutes_and_seconds_without_hours(int minutes, double elapsed, string expected)
    {
        // The fraction is cut off, not rounded: 60 less 59.9 leaves 0.1 and shows 00:00. For 75
        // minutes the hour is dropped and 15:00 remains.
        double remaining = minutes * 60 - elapsed;
        Assert.Equal(expected, GameTimer.FormatClock(TimeSpan.FromSeconds((int)remaining)));
    }

    [Fact]
    public void Negative_minutes_end_the_match_as_soon_as_it_opens()
    {
        using var phones = new MatchPhones { Frame = 1f / 20f };
        var host = phones.Add("host");
        host.Refs.NameUI!.Text = "Rook";
        host.Refs.ServerLocalhost!.Text = MatchPhones.LoopbackCode;
        // With -2 minutes the time is already used up when the match opens, so two frames are
        // enough to end it.
        host.Refs.LANGameMinute!.Text = "-2";
        host.Refs.LANBotCountInput!.Text = "0";
        host.Run(s => s.HostStart());
        phones.StepUntil(() => host.Timer.isGameStarted.Value, "match opened", 12);
        phones.Step(2);
        Assert.True(host.Timer.GameOver.Value);
    }

    [Fact]
    public void The_end_of_match_countdown_runs_once_per_match_and_a_reset_rearms_it()
    {
        using var phones = new MatchPhones { Frame = 1f / 20f };
        var host = phones.Add("host");
        host.Refs.NameUI.Text = "Rook";
        host.Run(s => s.SoloHostStart());
        phones.StepUntil(() => host.Net.LocalClient?.PlayerObject is not null, "player spawned");
        var setting = host.Net.LocalClient!.PlayerObject!.GetComponent<Player.PlayerSetting>()!;

        // Setting the flag directly skips the match and starts only what follows its end.
        host.Run(_ => host.Timer.GameOver.Value = true);
        // The countdown takes 1.5 seconds: at 1.4 nothing is saved yet, at 1.7 it is.
        phones.StepSeconds(1.4f);
        Assert.False(setting.StatSave);
        phones.StepSeconds(0.3f);
        Assert.True(setting.StatSave);

        host.Run(_ => host.Timer.ResetGameServerRpc());
        phones.Step(2);
        Assert.False(setting.StatSave);
        // The reset must restore the full time as well as clear the flag, or the next match would
        // have no countdown left.
        Assert.Equal(1.5f, setting.SaveCountdownTimer);
    }
}
