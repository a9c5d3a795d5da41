/*
 * Hosts the relay node in a real application host and checks that its settings, start and stop
 * follow the app. Each test builds the app from in-memory settings, starts it and takes the node
 * from the services to see where it listens and which address it gives out. A node that cannot
 * serve must make the start itself fail, with a message naming the cause.
 */
using System.Net;
using System.Net.Sockets;
using Dunmarrow.Services.Relay;
using Dunmarrow.Services.Tests.Relay.Support;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;

namespace Dunmarrow.Services.Tests.Relay;

/// <summary>The relay node as the service hosts it: configured, started and stopped with the app.</summary>
public sealed class RelayHostingTests
{
    [Fact]
    public async Task The_node_runs_while_the_app_runs_and_frees_its_port_when_the_app_stops()
    {
        var source = new InMemoryAllocationSource();
        // Port 0 lets the system pick a free port, so test runs do not collide. The real one is
        // read from the node afterwards.
        using var app = Build(source, new() { ["Relay:Port"] = "0", ["Relay:NodeId"] = "relay-7" });
        await app.StartAsync();
        var node = app.Services.GetRequiredService<RelayNode>();

        Assert.Equal("relay-7", node.NodeId);
        // With no public address or port set, the node gives out the ones it listens on.
        Assert.Equal(("127.0.0.1", node.LocalEndPoint.Port), (node.PublicEndPoint.Host, node.PublicEndPoint.Port));
        var allocation = source.Add();
        // The ends are closed before the app stops, so the port check below concerns the node's
        // socket alone.
        using (var host = new RawEnd(allocation.Host(node)))
        using (var client = new RawEnd(allocation.Client(node, 1)))
        {
            host.Hello();
            TestRelay.WaitUntil(() => node.Statistics.Hellos == 1, "the host's hello");
            client.Send(0, "hello"u8);
            Assert.NotNull(host.Receive());
        }

        int port = node.LocalEndPoint.Port;
        await app.StopAsync();
        using var probe = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // This bind is the check: it throws if the node still holds the port.
        probe.Bind(new IPEndPoint(IPAddress.Loopback, port));
    }

    [Fact]
    public async Task The_public_address_and_port_are_what_the_settings_say()
    {
        // Listening and public addresses are kept apart: the node listens on every interface at a
        // port the system picks, yet gives out the configured name and 9100. Nothing needs to
        // resolve the name or listen on that port.
        using var app = Build(new InMemoryAllocationSource(), new()
        {
            ["Relay:Port"] = "0",
            ["Relay:BindAddress"] = "0.0.0.0",
            ["Relay:PublicAddress"] = "relay.dunmarrow.test",
            ["Relay:PublicPort"] = "9100",
        });
        await app.StartAsync();
        var node = app.Services.GetRequiredService<RelayNode>();

        Assert.Equal(("relay.dunmarrow.test", 9100), (node.PublicEndPoint.Host, node.PublicEndPoint.Port));
        await app.StopAsync();
    }

    [Theory]
    [InlineData("0.0.0.0", false, "Relay:PublicAddress")]     // every address, and no public one to tell the ends
    [InlineData("relay-host", false, "Relay:BindAddress")]    // not an address
    [InlineData("127.0.0.1", true, "cannot listen")]          // the port is in use
    public async Task A_node_that_cannot_serve_stops_the_app_from_starting_with_a_clear_reason(string bind, bool portTaken, string message)
    {
        using var taken = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
        // Held in all three cases, but only the last one points the node at this port. It stays
        // bound until the test ends, so the node's own bind must fail.
        taken.Bind(new IPEndPoint(IPAddress.Loopback, 0));
        using var app = Build(new InMemoryAllocationSource(), new()
        {
            ["Relay:BindAddress"] = bind,
            ["Relay:Port"] = portTaken ? ((IPEndPoint)taken.LocalEndPoint!).Port.ToString(System.Globalization.CultureInfo.InvariantCulture) : "0",
        });

        // The failure must come out of the start itself, so that an app with a broken relay does
        // not seem to be running.
        var failure = await Assert.ThrowsAsync<InvalidOperationException>(() => app.StartAsync());

        Assert.Contains(message, failure.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The settings are added after the builder's default sources and so win over them, and before
    /// the configuration is handed to the node's registration. The source is registered under the
    /// interface because the service type is inferred from the parameter's declared type.
    /// </summary>
    private static IHost Build(IRelayAllocationSource source, Dictionary<string, string?> settings)
    {
        var builder = Host.CreateApplicationBuilder();
        builder.Configuration.AddInMemoryCollection(settings);
        builder.Services.AddSingleton(source);
        builder.Services.AddRelayNode(builder.Configuration);
        return builder.Build();
    }
}
