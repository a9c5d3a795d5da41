/*
 * Plays one scripted game session twice, over plain UDP and over the relay, and holds both to the
 * same results. A host and its clients are simulated phones stepped together frame by frame on one
 * thread, with a short sleep so that the real sockets keep up. The script joins two clients, has a
 * third refused, sends spawns, values, calls and movement, then shuts the host down. Clients join
 * one at a time, because the rest of the script relies on their ids being 1 and 2.
 */
using System.Numerics;
using System.Text;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Tests.Support;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Transports.Relay;
using Dunmarrow.Netcode.Transports.Udp;
using Dunmarrow.Services.Tests.Relay.Support;

namespace Dunmarrow.Services.Tests.Relay;

/// <summary>One game session of the replication layer, played over plain UDP and over the relay alike.</summary>
public sealed class RelaySessionTests
{
    private const string Password = "261223";
    /// <summary>
    /// Game time per step, at sixty frames a second.
    /// </summary>
    private const float Frame = 1f / 60f;

    [Theory]
    [InlineData("udp")]
    [InlineData("relay")]
    public void A_session_runs_the_same_over_the_relay_as_over_udp(string over)
    {
        using var relay = new TestRelay();
        var allocation = relay.Source.Add(maxConnections: 3);
        // Shared with the local function below and read at each call. The host is made while it is
        // 0, so the system picks a port; clients must be made after the host has started and the
        // real port is stored here.
        ushort udpPort = 0;
        INetworkTransport Transport(ulong id)
        {
            if (over == "relay")
            {
                var t = new RelayTransport();
                // Id 0 is the host. Over the relay the id decides which end of the allocation is
                // used, while over UDP it plays no part.
                t.SetRelayServerData(id == 0 ? allocation.Host(relay.Node) : allocation.Client(relay.Node, id));
                return t;
            }
            var udp = new UdpTransport();
            udp.SetConnectionData("127.0.0.1", udpPort);
            return udp;
        }

        var host = new Phone($"{over} host", Transport(0), 1);
        var phones = new List<Phone> { host };
        try
        {
            host.Net.NetworkConfig.ConnectionApproval = true;
            host.Net.NetworkConfig.ConnectionData = Encoding.ASCII.GetBytes(Password);
            // Runs on the host for joining clients. The reason is set in every case, but only a
            // refused client reports it.
            host.Net.ConnectionApprovalCallback = (request, response) =>
            {
                response.Approved = Encoding.ASCII.GetString(request.Payload) == Password;
                response.CreatePlayerObject = true;
                response.Reason = "Wrong password";
            };
            Assert.True(host.Net.StartHost());
            if (host.Net.Transport is UdpTransport hostUdp) udpPort = (ushort)hostUdp.LocalPort;

            // One after another: clients starting together are admitted in whichever order their sockets win.
            var a = Join(phones, Transport(1), Password);
            StepUntil(phones, () => a.Net.IsConnectedClient);
            var b = Join(phones, Transport(2), Password);
            StepUntil(phones, () => b.Net.IsConnectedClient);
            var refused = Join(phones, Transport(3), "nope");
            // A refused client stops listening by itself, which is the sign that the host's answer
            // has arrived.
            StepUntil(phones, () => !refused.Net.IsListening);
            Assert.Equal("Wrong password", refused.Net.DisconnectReason);

            // Spawns, values and client calls from the host, in the order it made them.
            var crate = host.Run(() => TestTemplates.Crate.Instantiate().GetComponent<NetworkObject>()!);
            host.Run(() => crate.Spawn());
            var soldier = host.PlayerOf(2);
            // A value and a call go out in each of 30 frames. Clients must receive every call in
            // order, while for the value only the final 30 is checked.
            for (int i = 1; i <= 30; i++)
            {
                host.Run(() => { soldier.Kills.Value = (short)i; soldier.SequenceClientRpc(i); });
                Step(phones);
            }
            // Server calls from a client, and owner-authoritative movement.
            a.Run(() => a.PlayerOf(2).TakeDamageServerRpc(30, 1));
            a.Run(() => a.Match.BroadcastServerRpc(1));
            var body = a.PlayerOf(1).Transform;
            // 60 frames at 3 units a second move the soldier 3 units. The checks accept 2.95 to
            // 3.01, as the other phones may still be a little behind.
            for (int i = 0; i < 60; i++)
            {
                body.Position += new Vector2(3 * Frame, 0);
                Step(phones);
            }
            StepUntil(phones, () => b.PlayerOf(2).Calls.Count == 30 && b.Match.Announced.Count == 1 && b.PlayerOf(2).Health.Value == 70
                && host.PlayerOf(1).Transform.Position.X > 2.95f && b.PlayerOf(1).Transform.Position.X > 2.95f);

            Assert.All(new[] { a, b }, p =>
            {
                Assert.Equal(Enumerable.Range(1, 30).Select(i => $"Seq {i}"), p.PlayerOf(2).Calls);
                Assert.Equal(30, p.PlayerOf(2).Kills.Value);
                Assert.Equal(70, p.PlayerOf(2).Health.Value);
                Assert.Equal(["player 1"], p.Match.Announced);
                // Two spawned soldiers belong to the host and one to each admitted client. The
                // refused client must have left none behind.
                Assert.Equal([0UL, 0UL, 1UL, 2UL], p.Find<Soldier>().Where(s => s.IsSpawned).Select(s => s.OwnerClientId).Order());
            });
            Assert.Equal("TakeDamage 30 1", host.PlayerOf(2).Calls.Last());
            Assert.InRange(host.PlayerOf(1).Transform.Position.X, 2.95f, 3.01f);
            Assert.InRange(b.PlayerOf(1).Transform.Position.X, 2.95f, 3.01f);

            ulong? heard = null;
            // Subscribed before the shutdown, so the event cannot be missed.
            a.Net.OnClientDisconnectCallback += id => heard = id;
            host.Net.Shutdown();
            StepUntil(phones, () => heard is not null);
            Assert.Equal(NetworkManager.ServerClientId, heard);
            Assert.All(phones, p => Assert.DoesNotContain(p.Log, l => l.Contains("LiteNetLib", StringComparison.Ordinal)));
        }
        finally
        {
            // Runs after a failed check too, so sockets do not leak into the next case. Phones
            // that have already shut down are asked again.
            foreach (var p in phones) p.Net.Shutdown(discardMessageQueue: true);
        }
        // Checked last, so that the closing traffic counts as well: the whole session must pass
        // without one drop.
        if (over == "relay") Assert.Equal(0, relay.Stats.Dropped);
    }

    /// <summary>
    /// The host is already in the list, so the count gives the first client the name "client 1".
    /// The phone is added once started and is stepped with the others from then on.
    /// </summary>
    private static Phone Join(List<Phone> phones, INetworkTransport transport, string password)
    {
        var phone = new Phone($"client {phones.Count}", transport, phones.Count + 1);
        phone.Net.NetworkConfig.ConnectionData = Encoding.ASCII.GetBytes(password);
        Assert.True(phone.Net.StartClient());
        phones.Add(phone);
        return phone;
    }

    /// <summary>A frame on every phone, and a moment for the sockets, so game time never runs far ahead of the network.</summary>
    private static void Step(List<Phone> phones)
    {
        foreach (var p in phones) p.World.Step(Frame);
        Thread.Sleep(1);
    }

    /// <summary>
    /// Gives up after 3000 frames, which is 50 seconds of game time. The condition is evaluated
    /// once more at the end, so it must stay true once met and have no side effects.
    /// </summary>
    private static void StepUntil(List<Phone> phones, Func<bool> condition)
    {
        for (int i = 0; i < 3000 && !condition(); i++) Step(phones);
        Assert.True(condition());
    }
}
