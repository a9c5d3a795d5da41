using LiteNetLib;

namespace Dunmarrow.Netcode.Transports.Udp;

/// <summary>
/// LiteNetLib logs through one static logger. In manual mode it only logs on the thread that drives it
/// (each transport's own), so the lines go to whichever transport is being driven on this thread.
/// </summary>
internal sealed class UdpLog : INetLogger
{
    private static readonly UdpLog Instance = new();
    [ThreadStatic] private static UdpTransport? active;

    public static Scope Route(UdpTransport transport)
    {
        NetDebug.Logger ??= Instance;
        var previous = active;
        active = transport;
        return new Scope(previous);
    }

    public void WriteNet(NetLogLevel level, string str, params object[] args)
    {
        if (level is not (NetLogLevel.Warning or NetLogLevel.Error)) return;
        var line = args.Length == 0 ? str : string.Format(System.Globalization.CultureInfo.InvariantCulture, str, args);
        active?.Report($"LiteNetLib {level}: {line}");
    }

    public readonly struct Scope(UdpTransport? previous) : IDisposable
    {
        public void Dispose() => active = previous;
    }
}
