/*
 * Breaks the service, the relay code or the lobby at a chosen moment and checks what the phone
 * shows and which state it keeps. Messages collects what the relay component reports,
 * AssertMenuBack checks the screens, and phone.Message gives the text on display. The order inside
 * a test matters: listen for messages, bring the phone to the wanted stage, cause the failure,
 * then step long enough for it to surface. Where the service is stopped, RetryPolicy.None keeps
 * repeated attempts from delaying the result.
 */
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Online;

namespace Dunmarrow.Game.Tests.Online;

/// <summary>Each failure the player can meet online: the message, the menu back, and nothing left waiting.</summary>
public sealed class OnlineFailureTests
{
    private static void ExpectServiceGone(MatchPhone phone) => Assert.True(phone.Logged("The service cannot be reached"));

    /// <summary>
    /// An overlay left up would keep the player waiting even with the menu behind it, so the
    /// loading screen is checked along with the menu and the match UI.
    /// </summary>
    private static void AssertMenuBack(MatchPhone phone)
    {
        Assert.True(phone.Refs.ServerSelection.ActiveSelf);
        Assert.False(phone.Refs.IngameUI.ActiveSelf);
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
    }

    /// <summary>
    /// The returned list goes on filling after this method returns, so call it before the action
    /// under test. Comparing the whole list also catches a message shown twice, which a look at the
    /// latest text would miss.
    /// </summary>
    private static List<string> Messages(MatchPhone phone)
    {
        var shown = new List<string>();
        OnlinePhones.Relay(phone).MessageShown += shown.Add;
        return shown;
    }

    [Fact]
    public async Task A_dead_service_leaves_the_player_signed_out_and_the_menu_where_it_was()
    {
        var service = await LoopbackService.StartAsync();
        await service.StopAsync();
        using var online = new OnlinePhones(service.Address);
        // The service is already down, so the usual sign-in during Add is turned off and the test
        // makes the attempt itself.
        var phone = online.Add("Anvil", signIn: false, retry: RetryPolicy.None);
        online.Run(phone, () => Accounts.Account.Gpg(phone).GuestAuthenticate());
        Assert.Equal("Guest Sign-in Failed.", phone.Message);
        using (phone.World.Enter()) phone.Refs.OnlineButton.Click();
        // The sign-in failure is still on display at this point. Waiting for a non-null message
        // would succeed at once with the old text, so the wait is for a change.
        online.StepUntil(() => phone.Message != "Guest Sign-in Failed.", "the message", 5);
        Assert.Equal("Please sign-in first to connect to game server", phone.Message);
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
        Assert.True(phone.Refs.MenuSelection.ActiveSelf);
        Assert.False(phone.Refs.MenuOnlinePublicSelection.ActiveSelf);
        Assert.True(phone.Logged("The service cannot be reached"));
    }

    [Fact]
    public async Task A_service_gone_during_the_search_fails_the_waiting_rooms_creation_and_nothing_more_is_tried()
    {
        var service = await LoopbackService.StartAsync();
        // The service keeps a named variable so that the test can stop it midway. Disposing it
        // again at the end does no harm, because StopAsync returns at once when it has already
        // run.
        await using var _ = service;
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", retry: RetryPolicy.None);
        var shown = Messages(phone);
        OnlinePhones.Press(phone, r => r.SetOnlineBattle());
        online.StepSeconds(3);
        await service.StopAsync();
        // The search had run for 3 seconds, and 14 more make 17, past the 15 seconds of client
        // waiting time after which the phone tries to open its own room. That creation is the call
        // that fails.
        online.StepSeconds(14);
        Assert.Equal(["Failed creating lobby!\nReason : ServiceUnavailable"], shown);
        AssertMenuBack(phone);
        var relay = OnlinePhones.Relay(phone);
        // Both flags stay set after a failed creation, whereas the relay failure in the next test
        // clears them. The five further seconds below show that no second attempt and no second
        // message follow.
        Assert.True(relay.isOnlineBattle && relay.lobbyCreationRequested);
        Assert.True(phone.Logged("No lobby found!"));
        online.StepSeconds(5);
        Assert.Single(shown);
        Assert.Null(relay.joinedLobby);
        ExpectServiceGone(phone);
    }

    [Fact]
    public async Task A_service_gone_while_the_waiting_room_fills_fails_the_relay_host_and_resets_the_search()
    {
        var service = await LoopbackService.StartAsync();
        await using var _ = service;
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", retry: RetryPolicy.None);
        var shown = Messages(phone);
        var relay = OnlinePhones.Relay(phone);
        OnlinePhones.Press(phone, r => r.SetOnlineBattle());
        // The limit of 16 leaves room for the 15 second search that precedes a room of one's own.
        online.StepUntil(() => relay.joinedLobby is not null, "the waiting room", 16);
        await service.StopAsync();
        // Just past the 20 seconds a host waits for its room to fill. Then it turns to the relay,
        // and finds the service gone.
        online.StepSeconds(21);
        // The leading H is part of the expected text; the same failure on a joining phone, in the
        // next test, begins with C.
        Assert.Equal(["HFailed joining the game!\nReason : ServiceUnavailable"], shown);
        AssertMenuBack(phone);
        Assert.False(relay.isOnlineBattle || relay.gameStarted || relay.lobbyCreationRequested);
        // Both waiting times are back at 20 and 15, so another search begins with its full time
        // and not with what this one left over.
        Assert.Equal((20f, 15f), (relay.MaxHostWaitingTime, relay.MaxClientWaitingTime));
        Assert.False(phone.Net.IsListening);
        ExpectServiceGone(phone);
    }

    [Fact]
    public async Task A_relay_code_that_no_longer_works_fails_the_joined_phones_client()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var host = online.Add("Anvil");
        var hostRelay = OnlinePhones.Relay(host);
        OnlinePhones.Press(host, r => r.SetOnlineBattle());
        online.StepUntil(() => hostRelay.joinedLobby is not null, "the waiting room", 16);
        var guest = online.Add("Bishop");
        // Attached before the guest starts searching, so that the list would also hold any message
        // from the joining itself.
        var shown = Messages(guest);
        OnlinePhones.Press(guest, r => r.SetOnlineBattle());
        online.StepUntil(() => OnlinePhones.Relay(guest).joinedLobby is not null, "the guest joined", 3);

        // The code of an allocation that is gone, as after its host's restart.
        online.Await(host, r => r.UpdateGameLobby("Started", "ZZZZZZ").ContinueWith(_ => true));
        // The guest learns of the start from the lobby's data, not from the host directly. It
        // takes the code it finds there to the relay, which does not know it.
        online.StepUntil(() => shown.Count > 0, "the guest's failure", 4);
        Assert.Equal(["CFailed joining the game!\nReason : JoinCodeNotFound"], shown);
        AssertMenuBack(guest);
        Assert.False(OnlinePhones.Relay(guest).isOnlineBattle);
        guest.Logged("RelayServiceException");
    }

    [Fact]
    public async Task A_waiting_room_whose_host_cancelled_is_left_and_the_search_goes_on()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var host = online.Add("Anvil");
        var hostRelay = OnlinePhones.Relay(host);
        OnlinePhones.Press(host, r => r.SetOnlineBattle());
        online.StepUntil(() => hostRelay.joinedLobby is not null, "the waiting room", 16);
        var guest = online.Add("Bishop");
        var guestRelay = OnlinePhones.Relay(guest);
        OnlinePhones.Press(guest, r => r.SetOnlineBattle());
        online.StepUntil(() => guestRelay.joinedLobby is not null, "the guest joined", 3);

        OnlinePhones.Press(host, r => r.CancelFindMatch());
        // The guest gets no direct word from the host; it has to notice for itself that the lobby
        // has gone, and clearing joinedLobby shows that it did.
        online.StepUntil(() => guestRelay.joinedLobby is null, "the guest noticing", 3);
        // Losing the room does not end the search. Were this flag cleared, the guest would not go
        // on to open the room awaited below.
        Assert.True(guestRelay.isOnlineBattle);
        Assert.True(guest.Logged("Lobby vanished: LobbyNotFound"));
        // Its own search time ran out meanwhile: it opens a room of its own.
        online.StepUntil(() => guestRelay.joinedLobby?.HostId == guestRelay.playerId, "the guest's own room", 16);
    }

    [Fact]
    public async Task An_empty_lobby_name_fails_the_creation_with_an_empty_reason()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil");
        var shown = Messages(phone);
        phone.Refs.LobbyName.Text = "";
        OnlinePhones.Press(phone, r => r.CreateLobby());
        online.Step();
        // Nothing follows "Reason : " here. The cause goes to the log, as "No lobby name", so the
        // player's text and the log have to be checked separately.
        Assert.Equal(["Failed creating lobby!\nReason : "], shown);
        AssertMenuBack(phone);
        Assert.True(phone.Logged("No lobby name"));
        Assert.Null(OnlinePhones.Relay(phone).joinedLobby);
    }

    [Fact]
    public async Task A_list_that_cannot_be_read_says_to_check_the_connection_and_hides_its_overlay()
    {
        var service = await LoopbackService.StartAsync();
        await using var _ = service;
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", retry: RetryPolicy.None);
        var shown = Messages(phone);
        // Stopped after the phone has signed in, so the call that fails is the reading of the list
        // and not the sign-in.
        await service.StopAsync();
        using (phone.World.Enter()) phone.Refs.MainMenu.OpenLobbies();
        online.Step(2);
        Assert.Equal(["Unable to connect to game server!\nPlease check your internet connection!"], shown);
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
        // A failed list leaves the player on the lobbies panel, unlike a failed creation or join,
        // so AssertMenuBack is not used here.
        Assert.True(phone.Refs.MenuOnlineLobbiesSelection.ActiveSelf);
        ExpectServiceGone(phone);
    }

    [Fact]
    public async Task Joining_a_listed_lobby_that_vanished_says_so_and_brings_the_menu_back()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var host = online.Add("Anvil");
        host.Refs.LobbyName.Text = "Gone Soon";
        OnlinePhones.Press(host, r => r.CreateLobby());
        // The pattern is false while there is no lobby and while its code is still empty, so one
        // condition covers both stages of the creation.
        online.StepUntil(() => OnlinePhones.Relay(host).joinedLobby?.Data["RelayKey"].Value is { Length: > 0 }, "the lobby", 5);
        var guest = online.Add("Bishop");
        var shown = Messages(guest);
        using (guest.World.Enter()) guest.Refs.MainMenu.OpenLobbies();
        // The row must be on the guest's screen before the host leaves. The test is about pressing
        // a button for a lobby that has since gone.
        online.StepUntil(() => OnlinePhones.Relay(guest).LobbyRows.Count == 1, "the row", 3);

        OnlinePhones.Press(host, r => r.LeaveLobby());
        online.Step();
        using (guest.World.Enter()) OnlinePhones.Relay(guest).JoinButtons[0].Click();
        online.Step(2);
        // The service's reason is passed on to the player, and the single entry shows that the
        // failed join is reported once.
        Assert.Equal(["Unable to join lobby!\nReason : LobbyNotFound"], shown);
        AssertMenuBack(guest);
        guest.Logged("LobbyServiceException");
    }

    [Fact]
    public async Task A_host_leaving_mid_match_over_the_relay_is_reported_and_its_lobby_deleted()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var host = online.Add("Anvil");
        host.Refs.LobbyName.Text = "Short";
        OnlinePhones.Press(host, r => r.CreateLobby());
        online.StepUntil(() => OnlinePhones.Relay(host).joinedLobby?.Data["RelayKey"].Value is { Length: > 0 }, "the lobby", 5);
        string id = OnlinePhones.Relay(host).joinedLobby!.Id;
        var guest = online.Add("Bishop");
        Assert.True(online.Await(guest, r => r.QuickJoinLobby()));
        online.StepUntilConnected(() => guest.Net.IsConnectedClient, "the guest");
        // Time for the match to begin, which the next line confirms. Without it the host would be
        // leaving before the game had started.
        online.StepSeconds(11);
        Assert.True(host.Timer.isGameStarted.Value);

        host.Run(s => s.Leave());
        online.StepUntilConnected(() => guest.Message is not null, "the guest told");
        Assert.Equal("Disconnected from server!", guest.Message);
        Assert.True(guest.Logged("Host leaved!"));
        // Asked through the guest's client, since the host has left. LobbyNotFound means the lobby
        // itself was deleted, not just emptied of its host.
        var gone = await Assert.ThrowsAsync<LobbyServiceException>(() => OnlinePhones.Relay(guest).Services!.Lobbies.GetLobbyAsync(id));
        Assert.Equal("LobbyNotFound", gone.Reason);
    }

    [Fact]
    public void A_service_that_takes_requests_and_never_answers_is_given_up_on_and_the_menu_stays()
    {
        // Accepts every connection and says nothing, as an address behind a dead proxy does.
        using var silent = new System.Net.Sockets.TcpListener(System.Net.IPAddress.Loopback, 0);
        silent.Start();
        // Keeps a reference to each accepted connection. Without one, a client could be garbage
        // collected and its socket closed, and the phone would see a dropped connection in place
        // of silence.
        var held = new List<System.Net.Sockets.TcpClient>();
        // Accepting runs beside the test, which goes on stepping the phone. The loop has no exit
        // of its own: it ends when disposing the listener makes the pending accept throw.
        _ = Task.Run(async () =>
        {
            try { while (true) held.Add(await silent.AcceptTcpClientAsync()); }
            catch (System.Net.Sockets.SocketException) { /* stopped */ }
            catch (ObjectDisposedException) { /* stopped */ }
        });
        // Port 0 asks the system for a free port, so the real number can be read here, after Start
        // has bound the listener.
        var address = new Uri($"http://127.0.0.1:{((System.Net.IPEndPoint)silent.LocalEndpoint).Port}");
        using var online = new OnlinePhones(address);
        var phone = online.Add("Anvil", signIn: false, retry: new RetryPolicy(2, TimeSpan.FromMilliseconds(10), TimeSpan.FromMilliseconds(500)));
        var clock = System.Diagnostics.Stopwatch.StartNew();
        // Started and not awaited, because the phone has to be stepped while the sign-in is still
        // waiting for its answer.
        using (phone.World.Enter()) _ = Accounts.Account.Gpg(phone).GuestAuthenticate();
        online.StepUntilConnected(() => phone.Message is not null, "the message", 5);
        // Two waits of 500 ms with a 10 ms pause come to about 1.01 seconds. Less than 0.9 would
        // mean the phone gave up without waiting them out, and more than 4 that the time limit did
        // not hold.
        Assert.InRange(clock.Elapsed.TotalSeconds, 0.9, 4);
        Assert.Equal("Guest Sign-in Failed.", phone.Message);
        using (phone.World.Enter()) phone.Refs.OnlineButton.Click();
        online.StepUntil(() => phone.Message != "Guest Sign-in Failed.", "the message", 5);
        Assert.Equal("Please sign-in first to connect to game server", phone.Message);
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
        Assert.True(phone.Refs.MenuSelection.ActiveSelf);
    }
}
