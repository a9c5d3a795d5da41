/*
 * Tests how connections are admitted: the approval callback, the order of connection events, and
 * starts that must fail. A host's start finishes inside StartHost, its own approval and events
 * included, whereas a client needs frames to pass before it is admitted or refused. Handlers
 * therefore have to be attached before StartHost to hear the host's own events.
 */
using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Connection;

public sealed class ApprovalTests
{
    [Fact]
    public void Host_checks_its_own_request_then_every_join_and_a_refused_phone_learns_why()
    {
        using var phones = new Phones();
        var seen = new List<(ulong Id, string Payload)>();
        var host = phones.StartHost(onRequest: req => seen.Add((req.ClientNetworkId, System.Text.Encoding.ASCII.GetString(req.Payload))));

        var good = phones.Join();
        var bad = phones.Join(password: "000000", expectAdmitted: false);

        // The host's own request comes first with id 0. The refused phone had already been given
        // id 2 when its request was judged, though it never enters ConnectedClientsIds.
        Assert.Equal([(0UL, Phones.Password), (1UL, Phones.Password), (2UL, "000000")], seen);
        Assert.Equal("Wrong password", bad.Net.DisconnectReason);
        Assert.False(bad.Net.IsListening);
        Assert.True(host.Logged("Refused client 2: Wrong password"));
        Assert.Equal([0UL, 1UL], host.Net.ConnectedClientsIds);
        Assert.True(good.Net.IsConnectedClient);
        Assert.Equal(1UL, good.Net.LocalClientId);
    }

    [Fact]
    public void Events_come_in_order_on_the_host_and_a_client_hears_only_its_own_connection()
    {
        using var phones = new Phones();
        var hostEvents = new List<string>();
        var host = phones.StartHost(approval: false);
        // Attached after the host has started, so the host's own "connected 0" is already past and
        // does not appear in the expected list.
        host.Net.OnClientConnectedCallback += id => hostEvents.Add($"connected {id}");
        host.Net.OnClientDisconnectCallback += id => hostEvents.Add($"disconnected {id}");

        var clientEvents = new List<string>();
        var a = phones.Join();
        var b = phones.Join();
        // Added once b is already in, so an entry here would be a repeat or news of another
        // phone's connection.
        b.Net.OnClientConnectedCallback += id => clientEvents.Add($"connected {id}");
        phones.Step(30);
        a.Net.Shutdown();
        phones.Step(10);

        Assert.Equal(["connected 1", "connected 2", "disconnected 1"], hostEvents);
        Assert.Empty(clientEvents);
        Assert.Equal([0UL, 2UL], host.Net.ConnectedClientsIds);
    }

    [Fact]
    public void Server_started_fires_after_the_hosts_player_exists_and_before_its_own_connection()
    {
        using var phones = new Phones();
        var phone = phones.NewPhone("host");
        var order = new List<string>();
        // The text is built when the event fires, so it captures whether the player object existed
        // at that moment and not after StartHost returned.
        phone.Net.OnServerStarted += () => order.Add($"started, player {(phone.Net.LocalClient?.PlayerObject is null ? "missing" : "present")}");
        phone.Net.OnClientConnectedCallback += id => order.Add($"connected {id}");

        Assert.True(phone.Net.StartHost());

        // No frame is stepped before this check, so both events must have been raised within
        // StartHost.
        Assert.Equal(["started, player present", "connected 0"], order);
        Assert.True(phone.Net.IsHost && phone.Net.IsServer && phone.Net.IsClient);
    }

    [Fact]
    public void Approval_may_answer_in_a_later_frame()
    {
        using var phones = new Phones();
        var host = phones.StartHost(approval: false);
        ConnectionApprovalResponse? waiting = null;
        // Approval is switched on only after the host has started, so the callback sees the late
        // client's request and not the host's own.
        host.Net.NetworkConfig.ConnectionApproval = true;
        // Pending tells the host that no answer has been given yet. The response object is kept so
        // that the test can complete it frames later.
        host.Net.ConnectionApprovalCallback = (_, res) => { res.Pending = true; res.CreatePlayerObject = true; waiting = res; };

        var client = phones.NewPhone("late");
        client.Net.StartClient();
        phones.Step(20);
        Assert.NotNull(waiting);
        Assert.False(client.Net.IsConnectedClient);

        // The decision is written before Pending is cleared, so the answer is complete by the time
        // it counts as given.
        waiting!.Approved = true;
        waiting.Pending = false;
        phones.Step(5);

        Assert.True(client.Net.IsConnectedClient);
        Assert.NotNull(client.Net.LocalClient!.PlayerObject);
    }

    [Fact]
    public void Starting_twice_or_without_a_listener_fails_cleanly()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        // Starting a running host returns false and logs the reason, without disturbing the
        // session.
        Assert.False(host.Net.StartHost());
        Assert.True(host.Logged("already running"));

        var failures = 0;
        var second = phones.NewPhone("second host");
        second.Net.OnTransportFailure += () => failures++;
        Assert.False(second.Net.StartHost());
        // The failed start must be announced exactly once and leave the phone not listening.
        Assert.Equal(1, failures);
        Assert.False(second.Net.IsListening);
    }
}
