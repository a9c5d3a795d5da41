using System.Text;
using Dunmarrow.Netcode.Tests.Support;
using Dunmarrow.Netcode.Transports.Udp;

namespace Dunmarrow.Netcode.Tests.Connection;

/// <summary>The same game over real sockets on 127.0.0.1, each test on a port the system picks.</summary>
public sealed class UdpTests
{
    [Fact]
    public void Host_and_two_clients_play_over_loopback_udp_even_with_loss()
    {
        var hostTransport = new UdpTransport();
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
            StepUntil(phones, () => a.PlayerOf(2).Calls.Count == 60 && b.PlayerOf(2).Calls.Count == 60);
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
            foreach (var p in phones) p.Net.Shutdown(discardMessageQueue: true);
        }
    }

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

    private static void Step(List<Phone> phones)
    {
        foreach (var p in phones) p.World.Step(Phones.Frame);
    }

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
