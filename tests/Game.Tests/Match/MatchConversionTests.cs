/*
 * Checks how the end of a match becomes rank points, coins and a reward offer on each phone. One
 * test draws points straight from PlayerSetting.MatchPoints; the others play real matches on
 * simulated phones, where Host starts a match, the test sets GameOver on the host's timer, and
 * StatSave, the HUD texts and the saved data show the outcome. The phones advance only when
 * stepped, so the delays are counted in frames of 1/20 s.
 */
using System.Text.RegularExpressions;
using Dunmarrow.Engine;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.Player;

namespace Dunmarrow.Game.Tests.Match;

public sealed partial class MatchConversionTests
{
    /// <summary>
    /// Each row gives the whole range of five values that may be drawn. The rank rows sit on both
    /// sides of a step: a loser at 1000 risks 7 to 11, at 1001 already 19 to 23; 6000 still gives
    /// 19 to 23, 6001 gives 47 to 51.
    /// </summary>
    [Theory]
    [InlineData(true, false, 0, 10, 14)]
    [InlineData(true, true, 5000, 15, 19)]
    [InlineData(false, false, 1000, 7, 11)]
    [InlineData(false, true, 1001, 19, 23)]
    [InlineData(false, false, 6000, 19, 23)]
    [InlineData(false, false, 6001, 47, 51)]
    public void The_points_at_stake_follow_the_result_and_the_saved_rank(bool winner, bool mvp, int rank, int min, int max)
    {
        // Seeding with the rank makes a row draw the same numbers in each run.
        var random = new Random(rank);
        var seen = new HashSet<int>();
        // 400 draws over five values make a missing one practically impossible, so the set can be
        // compared for equality: a value outside the range fails, and so does one that is never
        // drawn.
        for (int i = 0; i < 400; i++) seen.Add(PlayerSetting.MatchPoints(winner, mvp, rank, random));
        Assert.Equal(Enumerable.Range(min, max - min + 1), seen.Order());
    }

    /// <summary>
    /// Group 1 is the result with its sign, group 2 the points, group 3 the coins. A win of 12
    /// points and 30 coins reads "You Win!", "+12 points", "+30 Coins" on three lines, with the
    /// colour tags around the amounts.
    /// </summary>
    [GeneratedRegex(@"^You (Win!\n<color=lime>\+|Lose!\n<color=red>-)(\d+) points</color>\n<color=lime>\+(\d+) Coins</color>$")]
    private static partial Regex NotifShape();

    /// <summary>
    /// Fills the menu before HostStart. Five minutes keep the clock from ending the match before
    /// the test does. It returns without waiting, so callers step until the match has opened.
    /// </summary>
    private static MatchPhone Host(MatchPhones phones)
    {
        var host = phones.Add("host");
        host.Refs.NameUI!.Text = "Anvil";
        host.Refs.ServerLocalhost!.Text = MatchPhones.LoopbackCode;
        host.Refs.LANGameMinute!.Text = "5";
        host.Refs.LANBotCountInput!.Text = "0";
        host.Run(s => s.HostStart());
        return host;
    }

    /// <summary>
    /// The phone's own copy of its own player. Valid only once the player object has spawned, which
    /// callers wait for first.
    /// </summary>
    private static PlayerSetting Own(MatchPhone phone) => phone.Net.LocalClient!.PlayerObject!.GetComponent<PlayerSetting>()!;

    [Fact]
    public void Each_phone_turns_the_end_into_points_and_coins_once_and_offers_the_reward_host_later_than_client()
    {
        using var phones = new MatchPhones { Frame = 1f / 20f };
        var host = Host(phones);
        var client = phones.Add("client");
        client.Refs.NameUI!.Text = "Bishop";
        client.Refs.ServerLocalhost!.Text = MatchPhones.LoopbackCode;
        client.Run(s => s.ClientStart());
        phones.StepUntil(() => client.Net.LocalClient?.PlayerObject is not null && host.Timer.isGameStarted.Value, "match opened", 15);

        // Set on the host alone; the client has to learn of the end over the network.
        host.Run(_ => host.Timer.GameOver.Value = true);
        phones.StepUntil(() => Own(host).StatSave && Own(client).StatSave, "converted", 3);
        foreach (var (phone, delay) in new[] { (host, 2.1f), (client, 1.0f) })
        {
            var notif = phone.Refs.Notif.Text;
            var match = NotifShape().Match(notif);
            Assert.True(match.Success, notif);
            var data = phone.World.Instances.Get<GameDataManager>()!;
            bool won = Own(phone).IsWinner.Value;
            Assert.Equal(won, notif.StartsWith("You Win!", StringComparison.Ordinal));
            // Both profiles start at rank 0, so a loser is expected to stay at 0 although the text
            // names a loss.
            Assert.Equal(won ? int.Parse(match.Groups[2].Value) : 0, data.playerStatsData.rank);
            Assert.Equal(int.Parse(match.Groups[3].Value), data.coinsData.coins);
            Assert.Equal(1, data.playerStatsData.matches);
            Assert.Equal(won ? "Double Points!" : "Prevent Lose Points!", phone.Refs.DoublePointsRewardText.Text);
            Assert.Equal(int.Parse(match.Groups[2].Value), phone.Refs.Rewards.pointsToAdd);
            Assert.True(phone.Logged("Earn Total : " + match.Groups[3].Value));
        }

        // Both converted in the same frame: the client's button shows after 1.0 s, the host's after 2.1 s.
        phones.StepSeconds(0.9f);
        // The three waits add up to 0.9, 1.1 and 2.1 s after the conversion, which brackets the
        // client's delay and lands on the host's.
        Assert.False(client.Refs.DoublePointsReward.GameObject.ActiveSelf);
        phones.StepSeconds(0.2f);
        Assert.True(client.Refs.DoublePointsReward.GameObject.ActiveSelf);
        Assert.False(host.Refs.DoublePointsReward.GameObject.ActiveSelf);
        phones.StepSeconds(1.0f);
        Assert.True(host.Refs.DoublePointsReward.GameObject.ActiveSelf);

        // Still once: more frames after the end change nothing.
        phones.StepSeconds(0.3f);
        Assert.Equal(1, host.World.Instances.Get<GameDataManager>()!.playerStatsData.matches);
    }

    [Fact]
    public void A_reset_of_the_match_rearms_the_conversion_for_the_next_end()
    {
        using var phones = new MatchPhones { Frame = 1f / 20f };
        var host = Host(phones);
        phones.StepUntil(() => host.Net.LocalClient?.PlayerObject is not null && host.Timer.isGameStarted.Value, "match opened", 15);
        var data = host.World.Instances.Get<GameDataManager>()!;

        host.Run(_ => host.Timer.GameOver.Value = true);
        phones.StepSeconds(2);
        Assert.Equal(1, data.playerStatsData.matches);
        host.Run(_ => host.Timer.ResetGameServerRpc());
        phones.Step(2);
        // The emptied notification shows that the reset reached the HUD before the second end is
        // set.
        Assert.Equal("", host.Refs.Notif.Text);
        host.Run(_ => host.Timer.GameOver.Value = true);
        phones.StepSeconds(2);
        Assert.Equal(2, data.playerStatsData.matches);
        // Reads the statistics back through SaveSystem inside the host's world, so the second
        // match must be stored and not just counted in memory.
        using (host.World.Enter()) Assert.Equal(2, SaveSystem.LoadStatsData()!.matches);
    }
}
