using Dunmarrow.Engine;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Transports.Udp;

namespace Dunmarrow.Game.Scenes.Match;

/// <summary>The world's one network manager: created once, kept across scene loads.</summary>
public static class NetworkSetup
{
    /// <summary>The manager of this world; a new one talks UDP unless a test put another transport in.</summary>
    public static NetworkManager Ensure(World world)
    {
        var net = world.Instances.Get<NetworkManager>();
        if (net is null)
        {
            net = new NetworkManager(world);
            net.Transport = new UdpTransport { Log = world.Log.Write };
        }
        PlayerTemplates.Register(net.NetworkConfig);
        Throwables.ThrowableTemplates.Register(net.NetworkConfig);
        return net;
    }
}
