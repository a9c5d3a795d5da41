/*
 * Checks player-made lobbies from the creation form through to the names the host admits, with
 * simulated phones talking to a back-end service on loopback. Each test starts its own
 * LoopbackService, gives its address to an OnlinePhones and adds phones there; Host fills in and
 * submits the form, and the step helpers advance the phones until a condition holds. Direct clicks
 * on a phone's buttons happen inside its World.Enter scope. The service is declared before the
 * phones, so they are disposed first, while it can still answer.
 */
using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Tests.Match;

namespace Dunmarrow.Game.Tests.Online;

public sealed class CustomLobbyTests
{
    /// <summary>
    /// Minutes and bots stay strings because the form holds raw text; a test can thus type
    /// something that does not parse.
    /// </summary>
    private static void Fill(MatchPhone phone, string name, string minutes, string bots, int mode = 0)
    {
        var r = phone.Refs;
        (r.LobbyName.Text, r.LobbyGameMinute.Text, r.LobbyBotCountInput.Text) = (name, minutes, bots);
        r.LobbyGameModeInput.CurrentValueIndex = mode;
        r.LobbyGameModeInput.DisplayValue();
    }

    private static MatchPhone Host(OnlinePhones online, string player, string lobby, string minutes = "3", string bots = "2", int mode = 0)
    {
        var host = online.Add(player);
        using (host.World.Enter())
        {
            // As a player goes: the online panel, then the form.
            host.Refs.MainMenu.MenuSelection!.SetActive(false);
            host.Refs.MainMenu.MenuOnlinePublicSelection!.SetActive(true);
            host.Refs.OpenCreateLobbyButton.Click();
            Fill(host, lobby, minutes, bots, mode);
            host.Refs.CreateLobbyButton.Click();
        }
        // The lobby exists before its relay code does, so a non-null joinedLobby is not enough.
        // Waiting for a non-empty RelayKey means a guest added afterwards finds a code to connect
        // with.
        online.StepUntil(() => OnlinePhones.Relay(host).joinedLobby is { } l && l.Data["RelayKey"].Value != "", "the lobby's relay code", 5);
        return host;
    }

    /// <summary>
    /// Read from the host's own session, not from the lobby's player list on the service, so a name
    /// here belongs to a player who got through to the host.
    /// </summary>
    private static IEnumerable<string> AdmittedNames(MatchPhone host) => host.Session.clientData.Values.Select(d => d.PlayerName);

    [Fact]
    public async Task A_created_lobby_carries_its_settings_and_hosts_over_the_relay()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var host = Host(online, "Anvil", "Friday Night", "7", "4", mode: 1);
        var lobby = OnlinePhones.Relay(host).joinedLobby!;
        Assert.Equal(("Friday Night", 10), (lobby.Name, lobby.MaxPlayers));
        Assert.Equal(BuildInfo.BuildDate, lobby.Data["BuildDateKey"].Value);
        Assert.Equal("Team Deathmatch", lobby.Data["GameMode"].Value);
        Assert.Equal(("Pubs", IndexSlot.S1), (lobby.Data["GameStatus"].Value, lobby.Data["GameStatus"].Index));
        var session = host.Session;
        // The typed text arrives converted: "7" as 7 minutes, mode index 1 as the mode whose lobby
        // text is "Team Deathmatch", and "4" as 4 bots.
        Assert.Equal(((short)7, (byte)1, (byte)4, false), (session.GameMinutes, session.GameMode, session.BotCount, session.IsQuickBattle));
        Assert.True(host.Net.IsHost);
        Assert.True(host.Refs.aiSetup.ActiveSelf);
        Assert.False(host.Refs.ServerSelection.ActiveSelf);
        Assert.True(host.Refs.IngameUI.ActiveSelf);
    }

    [Theory]
    [InlineData("lots", "ten")]
    [InlineData("", "")]
    [InlineData("300", "-")]
    public async Task A_bot_count_or_match_length_that_is_not_a_number_becomes_0(string bots, string minutes)
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var host = Host(online, "Anvil", "Odd", minutes, bots);
        // "300" is a number but exceeds the 255 a byte can hold. It becomes 0 like the unreadable
        // texts, and not 44, which is what wrapping would give.
        Assert.Equal((byte)0, OnlinePhones.Relay(host).botCount);
        Assert.Equal(((short)0, (byte)0), (host.Session.GameMinutes, host.Session.BotCount));
        // No bots means aiSetup stays off; the test above, with 4 bots, expects it on.
        Assert.False(host.Refs.aiSetup.ActiveSelf);
    }

    [Fact]
    public async Task The_list_shows_this_builds_open_lobbies_and_a_rows_join_button_joins_with_the_name_without_commas()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var first = Host(online, "Anvil", "<b>First</b>");
        var second = Host(online, "Bishop", "Second", mode: 1);
        var guest = online.Add("Pvt, Ryan");
        using (guest.World.Enter())
        {
            guest.Refs.MainMenu.MenuSelection!.SetActive(false);
            guest.Refs.MainMenu.MenuOnlinePublicSelection!.SetActive(true);
            guest.Refs.LobbiesButton.Click();
        }
        // The loading overlay closing is the sign that the list has arrived. The rows are read
        // after that, since earlier there may be none.
        online.StepUntil(() => !guest.Refs.LoadingScreenUI.ActiveSelf, "the list", 3);

        var relay = OnlinePhones.Relay(guest);
        Assert.Equal(["<b>First</b>", "Second"], relay.LobbyRows.Select(r => r.LobbyName));
        var rows = guest.Refs.PanelParentLobby.Transform.Children.Select(c => c.GameObject).ToList();
        Assert.Equal(2, rows.Count);
        // LobbyRows keeps the name as typed, while the label holds its escaped form, so the tags
        // are shown as text and do not style the row.
        Assert.Equal(Engine.UI.RichText.Escape("<b>First</b>"), Label(rows[0], "LobbyName"));
        Assert.Equal("Team Deathmatch", Label(rows[1], "LobbyGameMode"));
        Assert.False(guest.Refs.NoLobbiesHint.ActiveSelf);

        // Buttons follow the order of the rows, so index 1 is "Second". Checking both hosts
        // afterwards shows that the click did not land in the first lobby.
        using (guest.World.Enter()) relay.JoinButtons[1].Click();
        online.StepUntilConnected(() => guest.Net.IsConnectedClient, "the guest in the second lobby");
        // Joining from the list sends "Pvt, Ryan" without its comma. The quick battle test below
        // expects the comma to be kept, so the two paths must not be merged without care.
        Assert.Contains("Pvt Ryan", AdmittedNames(second));
        Assert.DoesNotContain("Pvt Ryan", AdmittedNames(first));
        // The lobby is fetched anew because the host's joinedLobby may date from before the guest
        // came. The 2 players are the host and the guest.
        var joined = online.Await(second, r => r.Services!.Lobbies.GetLobbyAsync(r.joinedLobby!.Id));
        Assert.Equal(2, joined.Players.Count);
    }

    private static string Label(Engine.GameObject row, string name) =>
        Dunmarrow.Game.UI.GlobalVelbrook.GetChildObject(row, name)!.GetComponent<Engine.UI.Label>()!.Text;

    [Fact]
    public async Task Quick_battles_send_the_name_as_typed()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var host = online.Add("Anvil");
        OnlinePhones.Press(host, r => r.QuickBattle());
        // The first phone must be hosting before the second one presses, or the second could find
        // no lobby and open its own.
        online.StepUntil(() => host.Net.IsListening, "the instant host", 5);
        var guest = online.Add("Pvt, Ryan");
        OnlinePhones.Press(guest, r => r.QuickBattle());
        online.StepUntilConnected(() => guest.Net.IsConnectedClient, "the guest in the quick battle");
        Assert.Contains("Pvt, Ryan", AdmittedNames(host));
    }

    [Fact]
    public async Task Quick_join_takes_the_first_listed_lobby_whatever_its_kind()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var quick = online.Add("Anvil");
        OnlinePhones.Press(quick, r => r.QuickBattle());
        online.StepUntil(() => quick.Net.IsListening, "the instant host", 5);
        // Created after the quick battle lobby, so the first in the list is a quick one and the
        // custom one must be passed over.
        var custom = Host(online, "Bishop", "Later");
        var guest = online.Add("Castle");
        Assert.True(online.Await(guest, r => r.QuickJoinLobby()));
        online.StepUntilConnected(() => guest.Net.IsConnectedClient, "the guest");
        Assert.Contains("Castle", AdmittedNames(quick));
        // Equal ids prove that both phones hold the same lobby, which the admitted name alone does
        // not show for the guest's side.
        Assert.Equal(OnlinePhones.Relay(quick).joinedLobby!.Id, OnlinePhones.Relay(guest).joinedLobby!.Id);
        Assert.DoesNotContain("Castle", AdmittedNames(custom));
    }

    [Fact]
    public async Task Quick_join_with_no_lobby_answers_false_and_says_nothing()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var guest = online.Add("Castle");
        string? shown = null;
        // Subscribed before the call so that a message raised during it would be caught; shown
        // staying null is then real evidence of silence.
        OnlinePhones.Relay(guest).MessageShown += m => shown = m;
        Assert.False(online.Await(guest, r => r.QuickJoinLobby()));
        Assert.Null(shown);
        Assert.False(guest.Net.IsListening);
    }

    [Fact]
    public async Task The_lobby_name_is_remembered_between_runs()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil");
        phone.Refs.LobbyName.Text = "Night Shift";
        OnlinePhones.Press(phone, r => r.SaveLobbyName());
        Assert.Equal("Night Shift", phone.World.Prefs.GetString(OnlineRelay.LobbyNamePreference));
        // Clearing the box first means the name read back can come from the stored preference and
        // not from what was left in the field.
        phone.Refs.LobbyName.Text = "";
        OnlinePhones.Press(phone, r => r.GetLobbyName());
        Assert.Equal("Night Shift", phone.Refs.LobbyName.Text);
    }

    [Fact]
    public async Task Quitting_the_program_leaves_the_lobby_a_guest_deletes_it_as_its_host()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var host = Host(online, "Anvil", "Closing Time");
        string id = OnlinePhones.Relay(host).joinedLobby!.Id;
        var guest = online.Add("Bishop");
        OnlinePhones.Press(guest, r => r.JoinSelectedLobby(id, ""));
        online.StepUntilConnected(() => guest.Net.IsConnectedClient, "the guest");
        // Taken while the host's world is still open, because the same lobby client is used again
        // after that world has closed.
        var lobbies = OnlinePhones.Relay(host).Services!.Lobbies;
        Assert.Equal(2, (await lobbies.GetLobbyAsync(id)).Players.Count);

        // The guest closes first, while there is still a lobby to count: 2 players become 1. No
        // phone is stepped between Close and the query, so leaving has to be finished by the time
        // Close returns.
        guest.World.Close();
        Assert.Single((await lobbies.GetLobbyAsync(id)).Players);
        Assert.True(guest.Logged("App closing @"));
        // The host's closing removes the lobby itself, so the lookup throws LobbyNotFound where
        // the guest's closing left one player behind.
        host.World.Close();
        var gone = await Assert.ThrowsAsync<Dunmarrow.Online.LobbyServiceException>(() => lobbies.GetLobbyAsync(id));
        Assert.Equal("LobbyNotFound", gone.Reason);
    }
}
