using System.Net;

namespace Dunmarrow.Netcode.Transports.Relay;

/// <summary>
/// Stand-in addresses that LiteNetLib sees for the ends of a relayed session. Through the relay every
/// datagram comes from the relay's one address, but LiteNetLib tells peers apart by address, so connection
/// <c>n</c> appears as 192.0.2.1 port <c>n + 1</c>, and the relay itself as 192.0.2.2 port 1; sending to
/// 192.0.2.3 port <c>n + 1</c> binds the channel to connection <c>n</c>. The range is reserved for
/// documentation and never routed, so nothing is ever sent there for real.
/// </summary>
internal static class RelayEndPoints
{
    private static readonly IPAddress ConnectionAddress = IPAddress.Parse("192.0.2.1");
    private static readonly IPAddress RelayAddress = IPAddress.Parse("192.0.2.2");
    private static readonly IPAddress BindAddress = IPAddress.Parse("192.0.2.3");

    /// <summary>Sending anything here sends the relay a hello instead.</summary>
    public static readonly IPEndPoint Relay = new(RelayAddress, 1);

    public static readonly string HostAddress = ConnectionAddress.ToString();
    public const int HostPort = 1;

    private static readonly Dictionary<ushort, IPEndPoint> Known = [];
    private static readonly Dictionary<ushort, IPEndPoint> Binds = [];

    /// <summary>The stand-in of connection <paramref name="id"/>; the same instance every time, so receiving allocates nothing for it.</summary>
    public static IPEndPoint Of(ushort id) => Cached(Known, ConnectionAddress, id);

    /// <summary>Sending anything here sends the relay a bind of the channel to connection <paramref name="id"/> instead.</summary>
    public static IPEndPoint BindOf(ushort id) => Cached(Binds, BindAddress, id);

    public static bool TryGetConnection(IPEndPoint? endPoint, out ushort id) => TryGet(endPoint, ConnectionAddress, out id);

    public static bool TryGetBind(IPEndPoint? endPoint, out ushort id) => TryGet(endPoint, BindAddress, out id);

    private static IPEndPoint Cached(Dictionary<ushort, IPEndPoint> cache, IPAddress address, ushort id)
    {
        lock (cache)
        {
            if (!cache.TryGetValue(id, out var endPoint)) cache[id] = endPoint = new IPEndPoint(address, id + 1);
            return endPoint;
        }
    }

    private static bool TryGet(IPEndPoint? endPoint, IPAddress address, out ushort id)
    {
        id = 0;
        if (endPoint is null || endPoint.Port < 1 || !endPoint.Address.Equals(address)) return false;
        id = (ushort)(endPoint.Port - 1);
        return true;
    }

    public static bool IsRelay(IPEndPoint? endPoint) => endPoint is not null && endPoint.Port == Relay.Port && endPoint.Address.Equals(RelayAddress);
}
