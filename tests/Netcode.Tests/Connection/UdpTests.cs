/*
 * Runs a host and clients on real UDP sockets, which the in-memory tests cannot cover, and checks
 * both normal play and a failure on the socket thread. Each test collects its phones in a list
 * that the local helpers use: Join starts and adds a client, Step advances every phone by one
 * frame, and StepUntil repeats that until a condition holds. Real packets take a varying number of
 * frames, so the tests wait for conditions and not for fixed counts.
 */
using System.Text;
using Dunmarrow.Netcode.Tests.Support;
using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Transports.Udp;

namespace Dunmarrow.Netcode.Tests.Connection;

/// <summary>The same game over real sockets on 127.0.0.1, each test on a port the system picks.</summary>
public sealed class UdpTests
{
    [Fact]
    public void Host_and_two_clients_play_over_loopback_udp_even_with_loss()
    {
        var hostTransport = new UdpTransport();
        // Port 0 asks the system for a free one, so the real number can be read from LocalPort
        // only after StartHost.
        hostTransport.SetConnectionData("127.0.0.1", 0);
        var host = new Phone("udp host", hostTransport, 1);
        host.Net.NetworkConfig.ConnectionApproval = true;
        host.Net.NetworkConfig.ConnectionData = Encoding.ASCII.GetBytes(Phones.Password);
        host.Net.ConnectionApprovalCallback = (req, res) =>
        {
            res.Approved = Encoding.ASCII.GetString(req.Payload) == Phones.Password;
            res.CreatePlayerObject = true;
            res.Reason = "Wrong password";
        };
        var phones = new List<Phone> { host };
        try
        {
            Assert.True(host.Net.StartHost());
            ushort port = (ushort)hostTransport.LocalPort;
            Assert.NotEqual(0, port);

            // Only client a goes through this layer, with a loss rate of 0.2; b and the refused
            // phone have none.
            var lossy = new LossLayer(0.2, seed: 3);
            var a = Join(phones, port, Phones.Password, lossy);
            var b = Join(phones, port, Phones.Password, null);
            var refused = Join(phones, port, "nope", null);
            StepUntil(phones, () => a.Net.IsConnectedClient && b.Net.IsConnectedClient && !refused.Net.IsListening);
            Assert.Equal("Wrong password", refused.Net.DisconnectReason);

            var soldier = host.PlayerOf(2);
            for (int i = 1; i <= 60; i++)
            {
                host.Run(() => { soldier.Kills.Value = (short)i; soldier.SequenceClientRpc(i); });
                Step(phones);
            }
            // Waits for the number of calls only. Their order and content are compared afterwards,
            // so a wrong order shows as a clear difference and not as a timeout.
            StepUntil(phones, () => a.PlayerOf(2).Calls.Count == 60 && b.PlayerOf(2).Calls.Count == 60);
            // Proves that packets were really lost; otherwise the test could pass without
            // exercising any resending.
            Assert.True(lossy.Dropped > 0);
            Assert.All(new[] { a, b }, p =>
            {
                Assert.Equal(Enumerable.Range(1, 60).Select(i => $"Seq {i}"), p.PlayerOf(2).Calls);
                Assert.Equal(60, p.PlayerOf(2).Kills.Value);
                Assert.Equal([0UL, 1UL, 2UL], p.Find<Soldier>().Select(s => s.OwnerClientId).Order());
            });

            ulong? heard = null;
            a.Net.OnClientDisconnectCallback += id => heard = id;
            host.Net.Shutdown();
            StepUntil(phones, () => heard is not null);
            Assert.Equal(NetworkManager.ServerClientId, heard);
            foreach (var p in phones) p.Guard.AssertClean();
        }
        finally
        {
            // Runs even when an assertion fails, so that no phone keeps its socket open into the
            // next test.
            foreach (var p in phones) p.Net.Shutdown(discardMessageQueue: true);
        }
    }

    [Fact]
    public void A_fault_on_the_sockets_thread_fails_the_transport_on_the_game_thread_and_the_process_lives_on()
    {
        var hostTransport = new UdpTransport();
        hostTransport.SetConnectionData("127.0.0.1", 0);
        var host = new Phone("udp host", hostTransport, 1);
        var phones = new List<Phone> { host };
        try
        {
            Assert.True(host.Net.StartHost());
            var client = Join(phones, (ushort)hostTransport.LocalPort, "", null);
            StepUntil(phones, () => client.Net.IsConnectedClient);
            bool failed = false;
            client.Net.OnTransportFailure += () => failed = true;

            // LiteNetLib throws on a sequenced datagram above its size, now on the thread that sends.
            client.Net.Transport!.Send(0, new byte[4000], NetworkChannel.Sequenced);
            // The exception arises on another thread, so the failure reaches the game only in a
            // later frame and has to be waited for.
            StepUntil(phones, () => failed);

            Assert.False(client.Net.IsListening);
            Assert.True(client.Logged("The UDP transport's thread failed"));
            Assert.True(client.Logged("Transport failed"));
            // One client's broken transport must not take the host down.
            Assert.True(host.Net.IsListening);
        }
        finally
        {
            foreach (var p in phones) p.Net.Shutdown(discardMessageQueue: true);
        }
    }

    /// <summary>
    /// Returns a phone whose connection attempt has only begun, so the caller must step until it is
    /// admitted or refused. Name and number come from the list size: with only the host in it, the
    /// first client is "udp client 1" with number 2. A null layer means no artificial loss.
    /// </summary>
    private static Phone Join(List<Phone> phones, ushort port, string password, LossLayer? layer)
    {
        var transport = new UdpTransport(layer);
        transport.SetConnectionData("127.0.0.1", port);
        var phone = new Phone($"udp client {phones.Count}", transport, phones.Count + 1);
        phone.Net.NetworkConfig.ConnectionData = Encoding.ASCII.GetBytes(password);
        Assert.True(phone.Net.StartClient());
        phones.Add(phone);
        return phone;
    }

    /// <summary>
    /// Phones advance one after another in list order, with the host first.
    /// </summary>
    private static void Step(List<Phone> phones)
    {
        foreach (var p in phones) p.World.Step(Phones.Frame);
    }

    /// <summary>
    /// Gives up after 3000 frames. The condition is tested before each frame and once more at the
    /// end, so it must be free of side effects and stay true once it holds.
    /// </summary>
    private static void StepUntil(List<Phone> phones, Func<bool> condition)
    {
        for (int i = 0; i < 3000 && !condition(); i++)
        {
            Step(phones);
            // Loopback delivery is immediate, but give the kernel a moment now and then.
            if (i % 50 == 49) Thread.Sleep(1);
        }
        Assert.True(condition());
    }
}
