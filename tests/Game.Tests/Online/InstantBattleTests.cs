/*
 * Covers the instant flow behind QuickBattle, which takes an open lobby or else hosts one itself,
 * and contrasts it with the SetOnlineBattle search. Phones run against a loopback service, and
 * OlderBuild gives one of them another build code. The second test shows where that code counts:
 * the search passes the lobby over, the instant flow joins it, and the host then refuses the
 * connection.
 */
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Tests.Match;

namespace Dunmarrow.Game.Tests.Online;

public sealed class InstantBattleTests
{
    /// <summary>A phone of an older build: the code it sends, requires and writes into its lobbies.</summary>
    private static void OlderBuild(MatchPhone phone, string build)
    {
        // Session and relay each hold a copy. Changing one alone would leave the phone's lobby
        // advertising a different build from the one its session stands for.
        phone.Session.BuildDate = build;
        OnlinePhones.Relay(phone).BuildDate = build;
    }

    [Fact]
    public async Task With_no_open_lobby_the_instant_flow_hosts_a_quick_lobby_at_once()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var host = online.Add("Anvil");
        OnlinePhones.Press(host, r => r.QuickBattle());
        online.StepUntil(() => host.Net.IsListening, "the instant host", 3);
        var lobby = OnlinePhones.Relay(host).joinedLobby!;
        Assert.Equal(("QuickLobby", 6), (lobby.Name, lobby.MaxPlayers));
        // A quick lobby's build code ends in "x", unlike the plain build date in a lobby made from
        // the form.
        Assert.Equal((BuildInfo.BuildDate + "x", "Waiting"), (lobby.Data["BuildDateKey"].Value, lobby.Data["GameStatus"].Value));
        Assert.NotEqual("0", lobby.Data["RelayKey"].Value);
        var session = host.Session;
        // These settings come from the quick flow itself, as no form was filled in: 3 minutes,
        // mode 0 and 6 bots.
        Assert.Equal(((short)3, (byte)0, (byte)6, true), (session.GameMinutes, session.GameMode, session.BotCount, session.IsQuickBattle));
        Assert.True(host.Logged("QuickLobby Created : QuickLobby"));
    }

    [Fact]
    public async Task Another_builds_lobby_is_never_found_by_the_search_but_taken_by_the_instant_flow_and_refused_by_the_host()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var old = online.Add("Oldtimer");
        OlderBuild(old, "200101");
        OnlinePhones.Press(old, r => r.QuickBattle());
        online.StepUntil(() => old.Net.IsListening, "the older build's host", 3);
        Assert.Equal("200101x", OnlinePhones.Relay(old).joinedLobby!.Data["BuildDateKey"].Value);

        var searcher = online.Add("Bishop");
        var searching = OnlinePhones.Relay(searcher);
        OnlinePhones.Press(searcher, r => r.SetOnlineBattle());
        // Long enough for the search to look at the list, yet short of the point where a searching
        // phone opens a room of its own and sets joinedLobby.
        online.StepSeconds(10);
        Assert.Null(searching.joinedLobby);
        Assert.Null(searching.TempLobby);
        OnlinePhones.Press(searcher, r => r.CancelFindMatch());
        online.Step();

        var instant = online.Add("Castle");
        OnlinePhones.Press(instant, r => r.QuickBattle());
        online.StepUntil(() => instant.Net.IsListening, "the instant client", 3);
        Assert.Equal(OnlinePhones.Relay(old).joinedLobby!.Id, OnlinePhones.Relay(instant).joinedLobby!.Id);
        // Listening without being a server means it started as a client. The host's verdict comes
        // later, so the refusal is awaited separately.
        Assert.False(instant.Net.IsServer);
        online.StepUntilConnected(() => instant.Message is not null, "the refusal");
        Assert.Equal("Failed to connect to server!\nReason : " + NetworkManagerUI.BuildReason, instant.Message);
        Assert.True(old.Logged("Invalid Password : " + BuildInfo.BuildDate + " for "));
        // Turning a player away must not bring the older build's host down with it.
        Assert.True(old.Net.IsListening);
        instant.Logged("Discon Leaved!");
    }
}
