/*
 * Tests the in-memory transport directly, without phones or a NetworkManager. Transports that
 * share one InMemoryNetwork can reach each other, and the server's third connection value chooses
 * the address it listens on. Starting a client only begins the attempt; polling it delivers the
 * outcome to a Heard listener.
 */
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Transports.InMemory;

namespace Dunmarrow.Netcode.Tests.Connection;

/// <summary>The in-memory network finds servers by address and port the way sockets do, so game tests over it mean what they say.</summary>
public sealed class InMemoryEndpointTests
{
    [Theory]
    [InlineData("0.0.0.0", "127.0.0.1", 9000, true)]
    [InlineData("0.0.0.0", "192.168.1.5", 9000, true)]
    [InlineData("192.168.1.5", "127.0.0.1", 9000, false)]
    [InlineData("127.0.0.1", "127.0.0.1", 9000, true)]
    [InlineData("0.0.0.0", "127.0.0.1", 9001, false)]
    public void A_client_reaches_a_server_only_at_an_address_and_port_it_listens_on(string listen, string connect, ushort port, bool reached)
    {
        var network = new InMemoryNetwork();
        var server = new InMemoryTransport(network);
        server.SetConnectionData("192.168.1.5", 9000, listen);
        Assert.True(server.StartServer());
        var client = new InMemoryTransport(network);
        client.SetConnectionData(connect, port);
        Assert.True(client.StartClient());

        var heard = new Heard();
        // Up to 100 polls of 0.05 s give the attempt 5 simulated seconds, and the loop ends at the
        // first event.
        for (int i = 0; i < 100 && heard.Last is null; i++) client.Poll(0.05f, heard);
        Assert.Equal(reached ? "connected" : "ConnectFailed", heard.Last);
    }

    /// <summary>
    /// The all-addresses form and a specific address clash in either order, as do two equal
    /// addresses.
    /// </summary>
    [Theory]
    [InlineData("0.0.0.0", "127.0.0.1")]
    [InlineData("127.0.0.1", "0.0.0.0")]
    [InlineData("127.0.0.1", "127.0.0.1")]
    public void A_port_held_on_one_address_or_on_all_is_taken_until_its_server_stops(string first, string second)
    {
        var network = new InMemoryNetwork();
        var a = new InMemoryTransport(network);
        a.SetConnectionData("127.0.0.1", 9000, first);
        var b = new InMemoryTransport(network);
        b.SetConnectionData("127.0.0.1", 9000, second);
        Assert.True(a.StartServer());
        Assert.False(b.StartServer());
        // Stopping the first server must release the port at once, as the second starts with no
        // poll between.
        a.Shutdown();
        Assert.True(b.StartServer());
    }

    /// <summary>
    /// Keeps only the latest event and ignores data. A failed attempt arrives through
    /// OnDisconnected, so its cause becomes the text to compare.
    /// </summary>
    private sealed class Heard : ITransportListener
    {
        public string? Last { get; private set; }
        public void OnConnected(ulong connectionId) => Last = "connected";
        public void OnData(ulong connectionId, ReadOnlySpan<byte> data, NetworkChannel channel) { }
        public void OnDisconnected(ulong connectionId, DisconnectCause cause, ReadOnlySpan<byte> closingData) => Last = cause.ToString();
    }
}
