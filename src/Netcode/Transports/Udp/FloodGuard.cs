using System.Globalization;
using System.Net;
using LiteNetLib.Layers;

namespace Dunmarrow.Netcode.Transports.Udp;

/// <summary>
/// Drops datagrams nobody here is expecting before LiteNetLib reads them: from an address with no
/// connection, anything but a connection request, and those only a few a second per address; from an
/// address sent away for misbehaving, everything for a while. What it drops is counted, and the log gets
/// one summary line per interval, never a line per datagram. Runs any other packet layer (a relay's) first.
/// Used by the one thread that drives the socket.
/// </summary>
internal sealed class FloodGuard(PacketLayerBase? inner, string requestKey = "") : PacketLayerBase(inner?.ExtraPacketSizeForLayer ?? 0)
{
    /// <summary>A connection request of ours carries the connection key; junk that only starts like one does not.</summary>
    private readonly byte[] key = System.Text.Encoding.UTF8.GetBytes(requestKey);

    /// <summary>Far above the size of a connection request with its join payload.</summary>
    private const int MaxRequestBytes = 8192;

    public const float SummarySeconds = 10;

    /// <summary>Connection requests an unknown address may make a second, with a few at once.</summary>
    public const float RequestsPerSecond = 8;
    public const float RequestBurst = 16;

    /// <summary>Addresses tracked at most; beyond this, requests from new ones wait for the next sweep.</summary>
    private const int MaxStrangers = 4096;

    private const byte ConnectRequest = 6;
    private const byte PropertyMask = 0x1F;

    private sealed class Stranger(double now)
    {
        public float Requests = RequestBurst;
        public double SeenAt = now;
        public long Dropped;
    }

    private readonly HashSet<IPEndPoint> known = new(ByAddressAndPort.Instance);
    private readonly Dictionary<IPEndPoint, double> blocked = new(ByAddressAndPort.Instance);
    private readonly Dictionary<IPAddress, Stranger> strangers = [];
    private double now;
    private double nextSummary = SummarySeconds;
    private long droppedInInterval;

    /// <summary>Datagrams dropped since the start; written by the thread that reads the socket only.</summary>
    public long DroppedCount;

    public long Dropped => Interlocked.Read(ref DroppedCount);

    public Action<string>? Log { get; set; }

    /// <summary>A connected peer, or the server a client connects to: its datagrams pass.</summary>
    public void Know(IPEndPoint endPoint) => known.Add(Plain(endPoint));

    public void Forget(IPEndPoint endPoint) => known.Remove(Plain(endPoint));

    /// <summary>Nothing from <paramref name="endPoint"/> passes for <paramref name="seconds"/>.</summary>
    public void Block(IPEndPoint endPoint, float seconds)
    {
        var key = Plain(endPoint);
        known.Remove(key);
        blocked[key] = now + seconds;
    }

    /// <summary>The end points kept are copies: LiteNetLib's own change under it.</summary>
    private static IPEndPoint Plain(IPEndPoint endPoint) => new(endPoint.Address, endPoint.Port);

    /// <summary>LiteNetLib's peers are end points that hash by their own rules; these sets compare address and port only.</summary>
    private sealed class ByAddressAndPort : IEqualityComparer<IPEndPoint>
    {
        public static readonly ByAddressAndPort Instance = new();
        public bool Equals(IPEndPoint? a, IPEndPoint? b) => a is not null && b is not null && a.Port == b.Port && a.Address.Equals(b.Address);
        public int GetHashCode(IPEndPoint e) => HashCode.Combine(e.Address.GetHashCode(), e.Port);
    }

    public void Reset()
    {
        known.Clear();
        blocked.Clear();
        strangers.Clear();
    }

    /// <summary>Moves the guard's clock on (game time) and writes the summary when one is due.</summary>
    public void Advance(double elapsedSeconds)
    {
        now += elapsedSeconds;
        if (now < nextSummary) return;
        nextSummary = now + SummarySeconds;
        if (droppedInInterval > 0) Log?.Invoke(Summary());
        droppedInInterval = 0;
        foreach (var s in strangers.Values) s.Dropped = 0;
        Sweep();
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        inner?.ProcessInboundPacket(ref endPoint, ref data, ref length);
        if (length == 0) return;
        if (known.Contains(endPoint)) return;
        if (blocked.Count > 0 && blocked.TryGetValue(endPoint, out double until))
        {
            if (now < until)
            {
                Drop(ref length, null);
                return;
            }
            blocked.Remove(endPoint);
        }
        var stranger = StrangerAt(endPoint.Address);
        if (stranger is not null && IsRequest(data.AsSpan(0, length)) && TakeRequest(stranger)) return;
        Drop(ref length, stranger);
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) =>
        inner?.ProcessOutBoundPacket(ref endPoint, ref data, ref offset, ref length);

    private void Drop(ref int length, Stranger? from)
    {
        length = 0;
        Interlocked.Increment(ref DroppedCount);
        droppedInInterval++;
        if (from is not null) from.Dropped++;
    }

    private Stranger? StrangerAt(IPAddress address)
    {
        if (strangers.TryGetValue(address, out var s)) return s;
        if (strangers.Count >= MaxStrangers) return null;
        // LiteNetLib hands in an end point it reuses: the key is a copy of its own.
        s = new Stranger(now);
        strangers[new IPAddress(address.GetAddressBytes())] = s;
        return s;
    }

    private bool IsRequest(ReadOnlySpan<byte> datagram) =>
        (datagram[0] & PropertyMask) == ConnectRequest && datagram.Length <= MaxRequestBytes && datagram.IndexOf(key) >= 0;

    private bool TakeRequest(Stranger s)
    {
        s.Requests = (float)Math.Min(RequestBurst, s.Requests + (now - s.SeenAt) * RequestsPerSecond);
        s.SeenAt = now;
        if (s.Requests < 1) return false;
        s.Requests--;
        return true;
    }

    private string Summary()
    {
        IPAddress? worst = null;
        long most = 0;
        int senders = 0;
        foreach (var (address, s) in strangers)
        {
            if (s.Dropped == 0) continue;
            senders++;
            if (s.Dropped > most) (worst, most) = (address, s.Dropped);
        }
        return string.Create(CultureInfo.InvariantCulture,
            $"Dropped {droppedInInterval:N0} datagrams from addresses without a connection here in the last {SummarySeconds:0} s ({senders} addresses{(worst is null ? "" : $", most from {worst}: {most:N0}")})");
    }

    /// <summary>Forgets addresses quiet for a minute, and blocks that have run out.</summary>
    private void Sweep()
    {
        List<IPAddress>? quiet = null;
        foreach (var (address, s) in strangers)
            if (now - s.SeenAt > 60 && s.Dropped == 0) (quiet ??= []).Add(address);
        if (quiet is not null) foreach (var a in quiet) strangers.Remove(a);
        List<IPEndPoint>? over = null;
        foreach (var (endPoint, until) in blocked)
            if (now >= until) (over ??= []).Add(endPoint);
        if (over is not null) foreach (var e in over) blocked.Remove(e);
    }
}
