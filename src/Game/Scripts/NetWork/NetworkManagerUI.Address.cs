using System.Net;
using System.Net.Sockets;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.NetWork;

public sealed partial class NetworkManagerUI
{
    /// <summary>Any public address: connecting a UDP socket sends nothing, it only picks the outgoing interface.</summary>
    private static readonly IPEndPoint RouteProbe = new(IPAddress.Parse("203.0.113.1"), 65530);

    /// <summary>This phone's IPv4 address in dotted form, "127.0.0.1" when it has none.</summary>
    public static string GetLocalIPv4()
    {
        string result = "";
        try
        {
            using var socket = new Socket(AddressFamily.InterNetwork, SocketType.Dgram, ProtocolType.Udp);
            socket.Connect(RouteProbe);
            result = (socket.LocalEndPoint as IPEndPoint)?.Address.ToString() ?? "";
        }
        catch (Exception e)
        {
            try
            {
                var own = Dns.GetHostEntry(Dns.GetHostName()).AddressList.LastOrDefault(a => a.AddressFamily == AddressFamily.InterNetwork);
                result = own?.ToString() ?? "";
            }
            catch (Exception) { }
            Debug.Log("Err getting IP " + e);
        }
        return result.Length == 0 ? "127.0.0.1" : result;
    }
}
