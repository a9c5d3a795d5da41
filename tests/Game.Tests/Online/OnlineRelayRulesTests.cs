/*
 * Checks matchmaking rules that need no running service: which lobbies become rows, what a flow
 * says when it cannot start, and how a join code looks in the log. The row test passes lobbies
 * straight to RowsOf inside an entered World, while the flow test drives a whole phone and reads
 * back its message and overlay.
 */
using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Engine;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Tests.Match;

namespace Dunmarrow.Game.Tests.Online;

public sealed class OnlineRelayRulesTests
{
    /// <summary>
    /// The name doubles as the first constructor argument, which is why the expected row repeats
    /// it. The three data keys are the ones the row rules read.
    /// </summary>
    private static Lobby LobbyOf(string name, string build, string relay, string mode = "Free For All") => new(
        name, name, "host", 10, 9, DateTimeOffset.UnixEpoch, DateTimeOffset.UnixEpoch, [],
        new Dictionary<string, DataEntry> { ["BuildDateKey"] = new(build), ["RelayKey"] = new(relay), ["GameMode"] = new(mode) });

    [Fact]
    public void Only_this_builds_lobbies_with_a_relay_code_are_listed_and_skipped_ones_keep_their_place()
    {
        var world = new World(new WorldOptions { Name = "rows" });
        using var _ = world.Enter();
        var rows = OnlineRelay.RowsOf([
            LobbyOf("old", "200101", "AB12"),
            LobbyOf("quick", BuildInfo.BuildDate + "x", "CD34"),
            LobbyOf("fresh", BuildInfo.BuildDate, ""),
            LobbyOf("open", BuildInfo.BuildDate, "EF56", "Team Deathmatch"),
        ], BuildInfo.BuildDate);
        // "old" fails on its build, "quick" on the x after the build date and "fresh" on its empty
        // relay code. The index 3 is the place in the list passed in, so skipped lobbies still
        // count.
        var row = Assert.Single(rows);
        Assert.Equal(new LobbyRow(3, "open", "open", "Team Deathmatch", "EF56"), row);
    }

    [Theory]
    [InlineData("", "waiting", "Please input your IGN in profile!")]
    [InlineData("Anvil", "waiting", "Please sign-in first to connect to game server")]
    [InlineData("Anvil", "instant", "Unable to connect to game server!")]
    public void Flows_without_a_name_or_an_account_say_why_and_put_the_overlay_away(string name, string flow, string message)
    {
        using var phones = new MatchPhones();
        var phone = phones.Add("phone");
        phone.Refs.NameUI!.Text = name;
        var relay = phone.Find<OnlineRelay>();
        // Keeps the last message, so a later one would replace the expected text and fail the
        // test.
        string? shown = null;
        relay.MessageShown += m => shown = m;
        using (phone.World.Enter())
        {
            if (flow == "waiting") relay.SetOnlineBattle();
            else relay.QuickBattle();
        }
        phones.Step();
        Assert.Equal(message, shown);
        Assert.False(relay.isOnlineBattle);
        Assert.False(phone.Refs.LoadingScreenUI!.ActiveSelf);
        phone.Logged("Message: ");
        phone.Logged("Dunmarrow.Online.OnlineException");
    }

    /// <summary>
    /// A six-letter code keeps two letters and its length, while "0", the value a lobby carries
    /// before hosting, stays readable.
    /// </summary>
    [Theory]
    [InlineData("AB12CD", "AB****")]
    [InlineData("0", "0")]
    public void Logged_join_codes_keep_only_their_first_letters(string code, string logged) =>
        Assert.Equal(logged, OnlineRelay.Masked(code));
}
