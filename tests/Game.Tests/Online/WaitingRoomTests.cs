/*
 * Plays the waiting-room flow of online matchmaking against a loopback service, with one to six
 * phones stepped together in game time. Phones sign in through OnlinePhones.Add, Search starts the
 * flow, and the tests then step frames until joinedLobby, the network state or the status line
 * shows the stage they want. The stages follow one another: a search of up to 15 s that may join a
 * found room, a room of its own if none turned up, 20 s of waiting, then hosting, after which the
 * guests start their clients.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Tests.Match;

namespace Dunmarrow.Game.Tests.Online;

public sealed class WaitingRoomTests
{
    private static string Status(MatchPhone phone) => phone.Refs.LoadingStatusUI!.Text;

    /// <summary>
    /// Starts the flow inside the phone's world and leaves the world again at once. The service
    /// answers are run by the Step calls that follow, so nothing has been found or created when
    /// this returns.
    /// </summary>
    private static void Search(MatchPhone phone)
    {
        using var _ = phone.World.Enter();
        OnlinePhones.Relay(phone).SetOnlineBattle();
    }

    [Fact]
    public async Task Nothing_found_for_15_s_creates_the_waiting_room_and_hosts_after_20_s_more()
    {
        // Declared before the phones, so it is disposed after them and still answers while they
        // shut down.
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil");
        var relay = OnlinePhones.Relay(phone);
        Search(phone);
        online.Step(3);
        Assert.StartsWith("Finding Matches 3", Status(phone));

        online.StepUntil(() => relay.joinedLobby is not null, "the waiting room", 16);
        // The phone's world is new, so its game time is nearly the time spent searching. The wait
        // above sets just the upper limit; this also proves that no room opens before 15 s.
        Assert.InRange(phone.World.Time.GameTime, 15, 16);
        var lobby = relay.joinedLobby!;
        Assert.Equal(("QuickLobby", 6), (lobby.Name, lobby.MaxPlayers));
        // The relay code stays "0" until the phone hosts; the end of the test checks that it has
        // been replaced.
        Assert.Equal("0", lobby.Data["RelayKey"].Value);
        // The x after the build date keeps quick rooms out of the lobby list, since RowsOf takes
        // an exact build match.
        Assert.Equal((BuildInfo.BuildDate + "x", Contracts.Lobbies.IndexSlot.S2), (lobby.Data["BuildDateKey"].Value, lobby.Data["BuildDateKey"].Index));
        Assert.Equal("Free For All", lobby.Data["GameMode"].Value);
        Assert.Equal(("Waiting", Contracts.Lobbies.IndexSlot.S1), (lobby.Data["GameStatus"].Value, lobby.Data["GameStatus"].Index));
        online.Step();
        Assert.True(phone.Refs.LoadingCancellationButton.GameObject.ActiveSelf);

        online.StepUntil(() => Status(phone).StartsWith("Waiting Others 19 (1/6)", StringComparison.Ordinal), "the waiting line", 2);
        // Taken when the countdown already reads 19, so up to about a second of the 20 s is gone.
        // That is why the range below starts at 18.5.
        float created = phone.World.Time.GameTime;
        online.StepUntil(() => phone.Net.IsListening, "hosting", 22);
        Assert.InRange(phone.World.Time.GameTime - created, 18.5f, 20.5f);
        Assert.False(phone.Refs.LoadingCancellationButton.GameObject.ActiveSelf);
        // The lobby is marked through a service call after hosting has begun, so it needs more
        // frames than IsListening.
        online.StepUntil(() => relay.joinedLobby?.Data["GameStatus"].Value == "Started", "the lobby marked", 3);
        Assert.NotEqual("0", relay.joinedLobby!.Data["RelayKey"].Value);
        Assert.True(phone.Find<NetworkManagerUI>().IsQuickBattle);
        Assert.Equal(6, phone.Find<NetworkManagerUI>().BotCount);
    }

    [Fact]
    public async Task A_joined_phone_starts_its_client_within_about_2_s_of_the_relay_code()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var host = online.Add("Anvil");
        Search(host);
        // The guest may search only once this room exists. Two phones searching together would
        // each open a room, as a later test shows.
        online.StepUntil(() => OnlinePhones.Relay(host).joinedLobby is not null, "the waiting room", 16);
        var guest = online.Add("Bishop");
        Search(guest);
        var guestRelay = OnlinePhones.Relay(guest);
        online.StepUntil(() => guestRelay.joinedLobby is not null, "the guest joined", 3);
        Assert.NotEqual(OnlinePhones.Relay(host).playerId, guestRelay.playerId);
        online.Step(2);
        Assert.Matches(@"^Waiting Others \d+ \(2/6\)", Status(guest));

        online.StepUntil(() => host.Net.IsListening, "hosting", 22);
        // Read from the guest's clock, because the limit below is on the guest's own game time.
        // The 3 s given to StepUntil is looser, so the 2.2 s check is the one that decides.
        float hosted = guest.World.Time.GameTime;
        online.StepUntil(() => guest.Net.IsListening, "the guest's client", 3);
        Assert.True(guest.World.Time.GameTime - hosted <= 2.2f);
        // IsListening is true for a client as well as a host, so this is what tells the two apart.
        Assert.False(guest.Net.IsServer);
    }

    [Fact]
    public async Task Starting_the_flow_twice_resets_the_timers()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil");
        var relay = OnlinePhones.Relay(phone);
        Search(phone);
        online.StepSeconds(5);
        // Five seconds of searching take the 15 s timer to about 10.
        Assert.True(relay.MaxClientWaitingTime < 11);
        Search(phone);
        online.Step();
        // One step has passed since the restart, so at most a frame may be missing from the 15 s.
        // The host timer is still full because the search stage does not use it.
        Assert.InRange(relay.MaxClientWaitingTime, 14.9f, 15);
        Assert.Equal(20, relay.MaxHostWaitingTime);
    }

    [Fact]
    public async Task Cancel_while_hosting_deletes_the_lobby_and_while_joined_leaves_it()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var host = online.Add("Anvil");
        Search(host);
        var hostRelay = OnlinePhones.Relay(host);
        online.StepUntil(() => hostRelay.joinedLobby is not null, "the waiting room", 16);
        string id = hostRelay.joinedLobby!.Id;
        var guest = online.Add("Bishop");
        Search(guest);
        var guestRelay = OnlinePhones.Relay(guest);
        online.StepUntil(() => guestRelay.joinedLobby is not null, "the guest joined", 3);

        using (guest.World.Enter()) guestRelay.CancelFindMatch();
        // The step settles the phone's service calls, so the leave has been answered before the
        // host reads the lobby.
        online.Step();
        Assert.True(guest.Logged("cancel find match"));
        Assert.False(guestRelay.isOnlineBattle);
        Assert.Equal((20f, 15f), (guestRelay.MaxHostWaitingTime, guestRelay.MaxClientWaitingTime));
        // Asked from the service by id rather than read from the host's joinedLobby, which could
        // lag behind the guest leaving. One player left means the guest went and the room stayed.
        var left = online.Await(host, r => r.Services!.Lobbies.GetLobbyAsync(id));
        Assert.Single(left.Players);

        // The host presses the overlay's cancel while its room fills.
        online.StepSeconds(3);
        using (host.World.Enter()) host.Refs.LoadingCancellationButton.Click();
        online.Step();
        Assert.True(host.Refs.ServerSelection.ActiveSelf);
        Assert.False(host.Refs.LoadingScreenUI.ActiveSelf);
        // Status 404 proves that the host's cancel deleted the room, where the guest's cancel only
        // took one player out of it.
        var gone = await Assert.ThrowsAsync<Dunmarrow.Online.LobbyServiceException>(() => hostRelay.Services!.Lobbies.GetLobbyAsync(id));
        Assert.Equal(404, gone.Status);
    }

    [Fact]
    public async Task The_host_waits_its_full_20_s_even_with_five_others_joined_after_5_s()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var host = online.Add("Anvil");
        var relay = OnlinePhones.Relay(host);
        Search(host);
        online.StepUntil(() => relay.joinedLobby is not null, "the waiting room", 16);
        float created = host.World.Time.GameTime;
        online.StepSeconds(5);
        // ToList makes the five phones once. Left lazy, the query would run again at each use of
        // guests and add five more phones.
        var guests = new[] { "Bishop", "Castle", "Delta", "Echo", "Foxtrot" }.Select(n => online.Add(n)).ToList();
        foreach (var guest in guests) Search(guest);
        // About 5 s of the 20 are gone and this may take 4 more, so the room is full well before
        // hosting is due.
        online.StepUntil(() => relay.joinedLobby!.Players.Count == 6, "a full room", 4);
        online.Step();
        Assert.Matches(@"^Waiting Others \d+ \(6/6\)", Status(host));
        Assert.False(host.Net.IsListening);

        online.StepUntil(() => host.Net.IsListening, "hosting", 16);
        // Measured from the opening of the room. A full room that hosted early would fall below
        // 19.5.
        Assert.InRange(host.World.Time.GameTime - created, 19.5f, 20.5f);
        // Connections over the relay take real time, so stepping game time alone could run out
        // before the guests are in.
        online.StepUntilConnected(() => guests.All(g => g.Net.IsConnectedClient), "every guest in the match");
        // Five guests and the host itself, which counts among the connected clients.
        Assert.Equal(6, host.Net.ConnectedClientsList.Count);
    }

    [Fact]
    public async Task Two_phones_searching_at_once_each_host_their_own_room()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var first = online.Add("Anvil");
        var second = online.Add("Bishop");
        Search(first);
        Search(second);
        // Both search in the same frames, so neither finds a room before its own 15 s are over.
        online.StepUntil(() => OnlinePhones.Relay(first).joinedLobby is not null && OnlinePhones.Relay(second).joinedLobby is not null, "two rooms", 17);
        var (a, b) = (OnlinePhones.Relay(first), OnlinePhones.Relay(second));
        Assert.NotEqual(a.joinedLobby!.Id, b.joinedLobby!.Id);
        // Each phone being the host of its lobby rules out that one joined the other.
        Assert.Equal((a.playerId, b.playerId), (a.joinedLobby.HostId, b.joinedLobby.HostId));

        // A third phone searching now joins the older room (the two opened in the same moment).
        var third = online.Add("Castle");
        Search(third);
        online.StepUntil(() => OnlinePhones.Relay(third).joinedLobby is not null, "the third joined", 3);
        // The id breaks a tie when both rooms carry the same creation time, so the expected room
        // is the same on each run.
        var older = new[] { a.joinedLobby, b.joinedLobby }.OrderBy(l => l.Created).ThenBy(l => l.Id, StringComparer.Ordinal).First();
        Assert.Equal(older.Id, OnlinePhones.Relay(third).joinedLobby!.Id);
    }
}
