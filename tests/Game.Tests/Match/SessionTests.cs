/*
 * Runs sessions between simulated phones through their whole life: starting, joining, being
 * refused, losing the host and ending. Host, Join and Solo fill the menu fields as a player would
 * and call the start methods; the tests then step all phones until a state shows up and check
 * texts, logs and connection state. Calling Logged also marks a line as expected, which matters
 * because disposing the phones fails the test on unexpected errors. The direct approval test skips
 * the network and hands a payload to ApprovalCheck.
 */
using System.Text;
using Dunmarrow.Engine;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.UI;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Tests.Match;

public sealed class SessionTests
{
    /// <summary>
    /// Starts a match without bots and returns once the host is listening, so a Join right after it
    /// finds a server.
    /// </summary>
    private static MatchPhone Host(MatchPhones phones, string minutes = "1", string name = "Anvil")
    {
        var host = phones.Add("host");
        host.Refs.NameUI!.Text = name;
        host.Refs.ServerLocalhost!.Text = MatchPhones.LoopbackCode;
        host.Refs.LANGameMinute!.Text = minutes;
        host.Refs.LANBotCountInput!.Text = "0";
        host.Run(s => s.HostStart());
        phones.StepUntil(() => host.Net.IsListening, "host listening");
        return host;
    }

    /// <summary>
    /// Returns straight after ClientStart, before the connection is decided. Callers wait for the
    /// outcome they expect, be it admission, refusal or failure.
    /// </summary>
    private static MatchPhone Join(MatchPhones phones, string name, string code = MatchPhones.LoopbackCode)
    {
        var client = phones.Add(name);
        client.Refs.NameUI!.Text = name;
        client.Refs.ServerLocalhost!.Text = code;
        client.Run(s => s.ClientStart());
        return client;
    }

    [Fact]
    public void A_host_and_two_clients_announce_every_join_and_reach_the_end_together()
    {
        using var phones = new MatchPhones();
        var host = Host(phones);
        var a = Join(phones, "Bishop");
        var b = Join(phones, "Castle");
        // Castle joins last, so his name on his own phone means that the earlier joins are
        // through.
        phones.StepUntil(() => b.Refs.BroadCastUI!.Text.Contains("Castle", StringComparison.Ordinal), "Castle announced on Castle's phone");
        // A few more frames let the announcement reach the other phones too.
        phones.Step(5);

        // Newest first: the host, who joined before the others, stands at the bottom.
        Assert.Equal(
            "<color=white><b>Castle</b> has joined!</color>\n<color=white><b>Bishop</b> has joined!</color>\n<color=white><b>Anvil</b> has joined!</color>\n",
            host.Refs.BroadCastUI!.Text);
        Assert.StartsWith("<color=white><b>Castle</b> has joined!</color>\n<color=white><b>Bishop</b>", a.Refs.BroadCastUI!.Text);
        // A phone sees only the joins announced after its own connection.
        Assert.StartsWith("<color=white><b>Castle</b> has joined!</color>\n", b.Refs.BroadCastUI!.Text);
        Assert.DoesNotContain("Anvil", b.Refs.BroadCastUI.Text);
        Assert.Equal(1, b.Timer.TargetScore.Value);

        // A one-minute match has to run out; 90 simulated seconds leave room for the start.
        phones.StepUntil(() => phones.All.All(p => p.Refs.TimerUI!.Text == "Time's Up!"), "time up everywhere", 90);
        // The end plays out in stages: the notification is up 1.8 s after the time ran out, and
        // within 3 s more the host has closed the session.
        phones.StepSeconds(1.8f);
        Assert.All(phones.All, p => Assert.True(p.Refs.NotificationUI!.ActiveSelf));
        phones.StepSeconds(3);
        Assert.False(host.Net.IsListening);
        // The host's departure after the end is silent on the joined phones.
        Assert.All(phones.All, p => Assert.False(p.Logged("Disconnected from server!")));
    }

    [Fact]
    public void A_phone_of_another_build_is_refused_and_the_hosted_game_goes_on()
    {
        using var phones = new MatchPhones();
        var host = Host(phones);
        var stranger = phones.Add("stranger");
        // The payload is set by hand and StartClient is called on the network manager itself,
        // because ClientStart would go the regular way of the menu.
        stranger.Net.NetworkConfig.ConnectionData = Encoding.ASCII.GetBytes("{\"password\":\"000000\",\"playerName\":\"X\"}");
        stranger.Run(_ =>
        {
            stranger.Net.Transport!.SetConnectionData("127.0.0.1", NetworkManagerUI.DefaultPort);
            stranger.Net.StartClient();
        });
        phones.StepUntil(() => !stranger.Net.IsListening, "stranger refused");
        Assert.True(host.Logged("Invalid Password : 000000 for "));
        // Refusing one phone must not stop the server; the friend's admission below proves that it
        // still takes players.
        Assert.True(host.Net.IsListening);
        Assert.Equal(NetworkManagerUI.BuildReason, stranger.Net.DisconnectReason);
        // The refused phone is told the host's reason, not a guess.
        Assert.Equal("Failed to connect to server!\nReason : " + NetworkManagerUI.BuildReason, stranger.Message);

        var friend = Join(phones, "Bishop");
        phones.StepUntil(() => friend.Net.IsConnectedClient, "friend admitted");
    }

    /// <summary>
    /// Nothing at all, text that is not JSON, and JSON that breaks off: reading any of them must
    /// end in a refusal, not in an exception.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("not json at all")]
    [InlineData("{\"password\":")]
    public void An_unreadable_payload_is_refused_like_a_wrong_build(string payload)
    {
        using var phones = new MatchPhones();
        var host = phones.Add("host");
        // Starts out approved, so the test passes only if the check itself turns it down.
        var response = new ConnectionApprovalResponse { Approved = true };
        host.Run(s => s.ApprovalCheck(new ConnectionApprovalRequest(Encoding.ASCII.GetBytes(payload), 4), response));
        Assert.False(response.Approved);
        // Stays true even in a refusal; Approved is what decides.
        Assert.True(response.CreatePlayerObject);
        Assert.Equal(NetworkManagerUI.BuildReason, response.Reason);
        Assert.True(host.Logged("Invalid Password : "));
    }

    [Fact]
    public void The_host_going_away_before_the_end_tells_the_clients()
    {
        using var phones = new MatchPhones();
        // Five minutes, so that the departure comes well before the regular end, after which it
        // would be silent.
        var host = Host(phones, minutes: "5");
        var a = Join(phones, "Bishop");
        phones.StepUntil(() => a.Net.IsConnectedClient, "joined");
        host.Net.Shutdown();
        phones.StepUntil(() => a.Logged("Host leaved!"), "host gone");
        Assert.True(a.Logged("Disconnected from server!"));
        // The log line can come before the box is up, so a few frames pass before the message is
        // read.
        phones.Step(10);
        Assert.Equal("Disconnected from server!", a.Message);
    }

    [Fact]
    public void A_join_with_no_host_fails_with_a_message()
    {
        using var phones = new MatchPhones();
        var lonely = Join(phones, "Bishop");
        // Nobody answers, so the attempt has to give up by itself; 20 s is the limit for that.
        phones.StepUntil(() => lonely.Logged("Failed to connect to server!"), "connection failure", 20);
        Assert.True(lonely.Logged("Discon Leaved!"));
        phones.Step(10);
        // No "Reason" line here, unlike a refusal, since no host was there to give one.
        Assert.Equal("Failed to connect to server!", lonely.Message);

        // OK leaves: the game goes back to the loading scene.
        using (lonely.World.Enter()) MessageBoxManager.Of(lonely.World)!.OnOkClicked();
        // The scene change takes effect over the next frames, not inside the click.
        phones.Step(3);
        Assert.Equal(NetworkManagerUI.LoaderScene, lonely.World.Scenes.ActiveSceneIndex);
    }

    /// <summary>
    /// Columns are the kind of start, room code, minutes, bots and the expected log line. Blanks
    /// count as a missing code, and for minutes both "0" and "five" are treated like no input.
    /// </summary>
    [Theory]
    [InlineData("solo", "", "", "", "Please input your IGN in profile!")]
    [InlineData("host", "  ", "5", "0", "Please input Host Room Code!")]
    [InlineData("host", MatchPhones.LoopbackCode, "0", "0", "Please input Minutes!")]
    [InlineData("host", MatchPhones.LoopbackCode, "five", "0", "Please input Minutes!")]
    [InlineData("join", "", "", "", "Please input Hosting Room Code!")]
    public void Starts_with_missing_input_say_what_is_missing_and_leave_the_menu(string start, string code, string minutes, string bots, string message)
    {
        using var phones = new MatchPhones();
        var phone = phones.Add("phone");
        // A fresh profile has a name; the solo case clears it as a player would.
        if (start == "solo") phone.Refs.NameUI!.Text = "";
        phone.Refs.ServerLocalhost!.Text = code;
        phone.Refs.LANGameMinute!.Text = minutes;
        phone.Refs.LANBotCountInput!.Text = bots;
        phone.Run(s =>
        {
            if (start == "solo") s.SoloHostStart();
            else if (start == "host") s.HostStart();
            else s.ClientStart();
        });
        Assert.True(phone.Logged(message));
        // The menu is still up and no session was opened, so the player can correct the field and
        // try again.
        Assert.True(phone.Refs.ServerSelection!.ActiveSelf);
        Assert.False(phone.Net.IsListening);
    }

    /// <summary>
    /// Unlike missing minutes, a bad bot count surfaces as a logged FormatException. The start must
    /// then be undone: selection panel on, in-game HUD off, nothing listening.
    /// </summary>
    [Fact]
    public void A_bot_count_that_is_not_a_number_puts_the_start_panel_back()
    {
        using var phones = new MatchPhones();
        var phone = phones.Add("phone");
        phone.Refs.ServerLocalhost!.Text = MatchPhones.LoopbackCode;
        phone.Refs.LANGameMinute!.Text = "5";
        phone.Refs.LANBotCountInput!.Text = "many";
        phone.Run(s => s.HostStart());
        Assert.True(phone.Refs.ServerSelection!.ActiveSelf);
        Assert.False(phone.Refs.IngameUI!.ActiveSelf);
        Assert.False(phone.Net.IsListening);
        Assert.True(phone.Logged("FormatException"));
    }

    [Fact]
    public void A_second_host_on_an_address_in_use_falls_back_to_the_menu_with_a_log_line()
    {
        using var phones = new MatchPhones();
        var first = Host(phones);
        var second = phones.Add("second");
        second.Refs.NameUI.Text = "Rival";
        second.Refs.ServerLocalhost.Text = MatchPhones.LoopbackCode;
        second.Refs.LANGameMinute.Text = "5";
        second.Refs.LANBotCountInput.Text = "0";
        second.Run(s => s.HostStart());
        // Checked without a step in between, so the fallback has to be finished when HostStart
        // returns.
        Assert.False(second.Net.IsListening);
        Assert.True(second.Refs.ServerSelection.ActiveSelf);
        Assert.False(second.Refs.IngameUI.ActiveSelf);
        Assert.True(second.Logged("Could not start the host on 127.0.0.1:9000"));
        // The failed attempt must leave the running host alone.
        Assert.True(first.Net.IsListening);
    }

    [Fact]
    public void A_solo_match_whose_port_is_taken_starts_on_a_free_loopback_port_without_a_message()
    {
        using var phones = new MatchPhones();
        var first = Solo(phones, "first");
        var second = Solo(phones, "second");
        Assert.True(first.Net.IsListening && second.Net.IsListening);
        // The first match holds port 9000, so the second logs the clash and moves to another port;
        // a solo player has nobody who needs to know the number, hence no message box.
        Assert.True(second.Logged("Port 9000 is taken"));
        Assert.Null(second.Message);
        Assert.True(second.Net.LocalClient?.PlayerObject is not null);
    }

    /// <summary>
    /// Waits for the player's own soldier, which is later than listening, so a returned phone is
    /// really in play.
    /// </summary>
    private static MatchPhone Solo(MatchPhones phones, string name)
    {
        var phone = phones.Add(name);
        phone.Refs.NameUI.Text = name;
        phone.Run(s => s.SoloHostStart());
        phones.StepUntil(() => phone.Net.LocalClient?.PlayerObject is not null, $"{name} playing");
        return phone;
    }

    [Fact]
    public void A_full_match_refuses_with_its_reason_and_admits_again_once_a_place_is_free()
    {
        using var phones = new MatchPhones();
        var host = phones.Add("host");
        // Set before HostStart, and the host counts: 3 leaves room for Bishop and Castle.
        host.Run(s => s.PlayerLimit = 3);
        host.Refs.NameUI.Text = "Anvil";
        host.Refs.ServerLocalhost.Text = MatchPhones.LoopbackCode;
        host.Refs.LANGameMinute.Text = "5";
        host.Refs.LANBotCountInput.Text = "0";
        host.Run(s => s.HostStart());
        phones.StepUntil(() => host.Net.IsListening, "host listening");
        var bishop = Join(phones, "Bishop");
        var castle = Join(phones, "Castle");
        phones.StepUntil(() => bishop.Net.IsConnectedClient && castle.Net.IsConnectedClient, "two admitted");

        var late = Join(phones, "Duke");
        phones.StepUntil(() => late.Message is not null, "late phone refused");
        Assert.Equal(NetworkManagerUI.FullReason, late.Net.DisconnectReason);
        Assert.Equal("Failed to connect to server!\nReason : The match is full", late.Message);
        // Host, Bishop and Castle; the refused phone is not among the connected clients.
        Assert.Equal(3, host.Net.ConnectedClientsList.Count);

        castle.Net.Shutdown();
        // The place is free only when the host has noticed the departure. Joining earlier would
        // meet a full match again.
        phones.StepUntil(() => host.Net.ConnectedClientsList.Count == 2, "Castle gone");
        var next = Join(phones, "Earl");
        phones.StepUntil(() => next.Net.IsConnectedClient, "a place again");
        // The refused request took no id: Earl has the one Castle gave back.
        Assert.Equal(2ul, next.Net.LocalClientId);
    }

    [Fact]
    public void Ids_of_departed_clients_come_back_so_six_hundred_joins_later_the_announcement_names_the_newcomer()
    {
        using var phones = new MatchPhones();
        // The clock runs during all the visits: 30 minutes at 30 frames a second are 54000 frames,
        // or 90 for each of the 600.
        var host = Host(phones, minutes: "30");
        var stayer = Join(phones, "Stayer");
        phones.StepUntil(() => stayer.Net.IsConnectedClient, "stayer admitted");
        // One phone plays all visitors, connecting and shutting down again, with a new name each
        // time.
        var visitor = phones.Add("visitor");
        for (int i = 0; i < 600; i++)
        {
            string name = $"Visitor{i}";
            visitor.Refs.NameUI.Text = name;
            visitor.Refs.ServerLocalhost.Text = MatchPhones.LoopbackCode;
            visitor.Run(s => s.ClientStart());
            // The newest announcement stands first, so the start of the text must name this
            // visitor and not the previous one who had the same id.
            phones.StepUntil(() => host.Refs.BroadCastUI.Text.StartsWith($"<color=white><b>{name}</b> has joined!", StringComparison.Ordinal),
                $"{name} announced on the host");
            // The host has 0 and the stayer 1, so the visitor gets 2 each time, provided that the
            // id came back after the last visit.
            Assert.Equal(2ul, visitor.Net.LocalClientId);
            visitor.Net.Shutdown();
            // Down to host and stayer before the next round; otherwise id 2 could still be taken.
            phones.StepUntil(() => host.Net.ConnectedClientsList.Count == 2, $"{name} gone");
        }
        // The stayer saw all visitors come and go under one id, and his phone too must show the
        // last name, number 599.
        Assert.StartsWith("<color=white><b>Visitor599</b> has joined!", stayer.Refs.BroadCastUI.Text, StringComparison.Ordinal);
    }
}
