using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.UI;
using Dunmarrow.Netcode.Transports.InMemory;
using Dunmarrow.Netcode.Transports.Udp;

namespace Dunmarrow.Game.Tests.Match;

/// <summary>
/// A local-network host used to listen only on the address its room code names: a player on the same
/// machine could not join with the loopback code, and a machine with several networks was reached on one.
/// The session sets every endpoint through the transport contract, whatever the transport.
/// </summary>
public sealed class LocalNetworkTests
{
    /// <summary>The code a host on a machine whose network address is 192.168.1.5 shows; nothing is ever sent there.</summary>
    private const string OtherAddressCode = "1HGE139";

    private static MatchPhone Host(MatchPhones phones, Netcode.Transports.INetworkTransport? transport = null, ushort port = NetworkManagerUI.DefaultPort)
    {
        var host = phones.Add("host", transport: transport);
        host.Refs.NameUI.Text = "Anvil";
        host.Refs.ServerLocalhost.Text = OtherAddressCode;
        host.Refs.LANGameMinute.Text = "5";
        host.Refs.LANBotCountInput.Text = "0";
        host.Run(s =>
        {
            s.Port = port;
            s.HostStart();
        });
        phones.StepUntil(() => host.Net.IsListening, "host listening");
        return host;
    }

    private static MatchPhone Join(MatchPhones phones, Netcode.Transports.INetworkTransport? transport = null, ushort port = NetworkManagerUI.DefaultPort)
    {
        var client = phones.Add("Bishop", transport: transport);
        client.Refs.NameUI.Text = "Bishop";
        client.Refs.ServerLocalhost.Text = MatchPhones.LoopbackCode;
        client.Run(s =>
        {
            s.Port = port;
            s.ClientStart();
        });
        return client;
    }

    [Fact]
    public void A_host_listens_on_every_address_so_a_player_on_the_same_machine_joins_with_the_loopback_code()
    {
        using var phones = new MatchPhones();
        var host = Host(phones);
        var client = Join(phones);
        phones.StepUntil(() => client.Net.IsConnectedClient, "joined through loopback");
        Assert.Equal(2, host.Net.ConnectedClientsList.Count);
    }

    [Fact]
    public void The_session_sets_where_any_transport_listens_and_connects_through_the_transport_contract()
    {
        using var phones = new MatchPhones();
        // Endpoints left over from elsewhere: only the session's own setting brings the two together.
        var hostSide = new InMemoryTransport(phones.Network);
        hostSide.SetConnectionData("stale host", 1);
        var clientSide = new InMemoryTransport(phones.Network);
        clientSide.SetConnectionData("stale client", 2);
        var host = Host(phones, new ForwardingTransport(hostSide));
        var client = Join(phones, new ForwardingTransport(clientSide));
        phones.StepUntil(() => client.Net.IsConnectedClient, "joined through a transport of an unknown type");
        Assert.Equal(2, host.Net.ConnectedClientsList.Count);
    }

    [Fact]
    public void Over_real_udp_a_host_showing_another_address_is_joined_through_127_0_0_1()
    {
        using var phones = new MatchPhones();
        // Port 0: the system picks a free port, which the joining player then uses.
        var host = Host(phones, new UdpTransport(), port: 0);
        ushort port = (ushort)((UdpTransport)host.Net.Transport!).LocalPort;
        Assert.NotEqual(0, port);
        var client = Join(phones, new UdpTransport(), port);
        phones.StepUntil(() => client.Net.IsConnectedClient, "joined over UDP");
        phones.StepUntil(() => client.Refs.BroadCastUI.Text.Contains("<b>Bishop</b> has joined!", StringComparison.Ordinal), "join announced");
        Assert.Equal(2, host.Net.ConnectedClientsList.Count);
    }

    [Fact]
    public void A_failed_join_returns_to_the_join_panel_not_the_main_menu_with_the_code_and_what_to_check()
    {
        using var phones = new MatchPhones();
        var lonely = Join(phones);
        phones.StepUntil(() => lonely.Message == "Failed to connect to server!", "connection failure", 20);
        using (lonely.World.Enter()) MessageBoxManager.Of(lonely.World)!.OnOkClicked();
        phones.StepUntil(() => lonely.World.Scenes.ActiveSceneIndex == NetworkManagerUI.LoaderScene, "reload");
        // What the loading scene does next: the main scene, built afresh.
        lonely.World.Scenes.LoadSceneNow(MatchPhone.MatchScene);
        phones.Step(2);

        var refs = lonely.Refs;
        Assert.True(refs.ServerSelection.ActiveSelf);
        Assert.False(refs.MenuSelection.ActiveSelf);
        Assert.True(refs.MenuLocalSelection.ActiveSelf);
        Assert.Equal(MatchPhones.LoopbackCode, refs.ServerLocalhost.Text);
        Assert.True(refs.JoinFailedHint.GameObject.ActiveInHierarchy);
        Assert.False(refs.JoinCodeHint.GameObject.ActiveInHierarchy);
        Assert.Equal(LocalJoinBuilder.FailedHint, refs.JoinFailedHint.Text);
        foreach (var screen in new Vector2[] { new(800, 600), new(1280, 720), new(1920, 1080) })
        {
            lonely.World.Ui.ScreenSize = screen;
            using var _ = lonely.World.Enter();
            var hint = refs.JoinFailedHint.Rect().WorldRect;
            Assert.InRange(refs.JoinFailedHint.Layout.Height, 1, hint.Height);
            foreach (var other in new Component[] { refs.ServerLocalhost, refs.JoinButton, refs.HostGameButton, refs.JoinBackButton })
            {
                var overlap = hint.Intersect(other.Rect().WorldRect);
                Assert.Equal(0, overlap.Width * overlap.Height);
            }
        }

        // Leaving the panel drops the hint; a later reload starts from the mode choice again.
        using (lonely.World.Enter()) refs.JoinBackButton.Click();
        Assert.True(refs.MenuSelection.ActiveSelf);
        Assert.False(refs.JoinFailedHint.GameObject.ActiveSelf);
        Assert.True(refs.JoinCodeHint.GameObject.ActiveSelf);
        lonely.World.Scenes.LoadSceneNow(MatchPhone.MatchScene);
        phones.Step(2);
        Assert.True(lonely.Refs.MenuSelection.ActiveSelf);
        Assert.False(lonely.Refs.MenuLocalSelection.ActiveSelf);
    }
}
