using Dunmarrow.Engine;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Tests.Match;

namespace Dunmarrow.Game.Tests.Online;

public sealed class WaitingRoomTests
{
    private static string Status(MatchPhone phone) => phone.Refs.LoadingStatusUI!.Text;

    private static void Search(MatchPhone phone)
    {
        using var _ = phone.World.Enter();
        OnlinePhones.Relay(phone).SetOnlineBattle();
    }

    [Fact]
    public async Task Nothing_found_for_15_s_creates_the_waiting_room_and_hosts_after_20_s_more()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil");
        var relay = OnlinePhones.Relay(phone);
        Search(phone);
        online.Step(3);
        Assert.StartsWith("Finding Matches 3", Status(phone));

        online.StepUntil(() => relay.joinedLobby is not null, "the waiting room", 16);
        Assert.InRange(phone.World.Time.GameTime, 15, 16);
        var lobby = relay.joinedLobby!;
        Assert.Equal(("QuickLobby", 6), (lobby.Name, lobby.MaxPlayers));
        Assert.Equal("0", lobby.Data["RelayKey"].Value);
        Assert.Equal((BuildInfo.BuildDate + "x", Contracts.Lobbies.IndexSlot.S2), (lobby.Data["BuildDateKey"].Value, lobby.Data["BuildDateKey"].Index));
        Assert.Equal("Free For All", lobby.Data["GameMode"].Value);
        Assert.Equal(("Waiting", Contracts.Lobbies.IndexSlot.S1), (lobby.Data["GameStatus"].Value, lobby.Data["GameStatus"].Index));
        Assert.False(phone.Refs.LoadingCancellationButton.GameObject.ActiveSelf);

        online.StepUntil(() => Status(phone).StartsWith("Waiting Others 19 (1/6)", StringComparison.Ordinal), "the waiting line", 2);
        float created = phone.World.Time.GameTime;
        online.StepUntil(() => phone.Net.IsListening, "hosting", 22);
        Assert.InRange(phone.World.Time.GameTime - created, 18.5f, 20.5f);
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
        online.StepUntil(() => OnlinePhones.Relay(host).joinedLobby is not null, "the waiting room", 16);
        var guest = online.Add("Bishop");
        Search(guest);
        var guestRelay = OnlinePhones.Relay(guest);
        online.StepUntil(() => guestRelay.joinedLobby is not null, "the guest joined", 3);
        Assert.NotEqual(OnlinePhones.Relay(host).playerId, guestRelay.playerId);
        online.Step(2);
        Assert.Matches(@"^Waiting Others \d+ \(2/6\)", Status(guest));

        online.StepUntil(() => host.Net.IsListening, "hosting", 22);
        float hosted = guest.World.Time.GameTime;
        online.StepUntil(() => guest.Net.IsListening, "the guest's client", 3);
        Assert.True(guest.World.Time.GameTime - hosted <= 2.2f);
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
        Assert.True(relay.MaxClientWaitingTime < 11);
        Search(phone);
        online.Step();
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
        online.Step();
        Assert.True(guest.Logged("cancel find match"));
        Assert.False(guestRelay.isOnlineBattle);
        Assert.Equal((20f, 15f), (guestRelay.MaxHostWaitingTime, guestRelay.MaxClientWaitingTime));
        var left = online.Await(host, r => r.Services!.Lobbies.GetLobbyAsync(id));
        Assert.Single(left.Players);

        using (host.World.Enter()) hostRelay.CancelFindMatch();
        online.Step();
        var gone = await Assert.ThrowsAsync<Dunmarrow.Online.LobbyServiceException>(() => hostRelay.Services!.Lobbies.GetLobbyAsync(id));
        Assert.Equal(404, gone.Status);
    }
}
