/*
 * Tests two ways of starting: a server with no player of its own, and a host that its own approval
 * callback turns away. Both starts are settled inside the start call, without stepping frames.
 */
using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Connection;

public sealed class ServerTests
{
    [Fact]
    public void A_server_without_a_local_player_serves_clients_and_runs_its_copy_of_client_calls()
    {
        using var phones = new Phones();
        var server = phones.NewPhone("server");
        bool started = false;
        server.Net.OnServerStarted += () => started = true;
        Assert.True(server.Net.StartServer());
        var client = phones.Join();

        Assert.True(started);
        Assert.True(server.Net.IsServer);
        Assert.False(server.Net.IsHost || server.Net.IsClient);
        Assert.Null(server.Net.LocalClient);
        // The server itself has no entry, so the first client to join is still given id 1.
        Assert.Equal([1UL], server.Net.ConnectedClientsIds);
        Assert.True(client.PlayerOf(1).IsLocalPlayer);

        // The server is not a client, yet its own copy of the client call must run along with the
        // remote one.
        server.Run(() => server.Match.BroadcastClientRpc("hello"));
        phones.Step(3);
        Assert.Equal(["hello"], server.Match.Announced);
        Assert.Equal(["hello"], client.Match.Announced);
    }

    [Fact]
    public void A_host_whose_own_request_is_refused_does_not_start()
    {
        using var phones = new Phones();
        var host = phones.NewPhone("host");
        host.Net.NetworkConfig.ConnectionApproval = true;
        // The callback also judges the host's own request, so a refusal there makes StartHost
        // return false and leaves nothing listening.
        host.Net.ConnectionApprovalCallback = (_, res) => { res.Approved = false; res.Reason = "Invalid build"; };

        Assert.False(host.Net.StartHost());

        Assert.False(host.Net.IsListening);
        Assert.Equal("Invalid build", host.Net.DisconnectReason);
        Assert.True(host.Logged("The host's own connection was refused: Invalid build"));
    }
}
