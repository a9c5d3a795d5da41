using System.Net;
using LiteNetLib.Layers;

namespace Dunmarrow.Game.Bench;

/// <summary>
/// The clients' datagrams by kind, both ways, as LiteNetLib puts them on the socket: its packet kind from
/// the first byte (the numbers of its 2.1 series) and, for our own packets, the first message's type.
/// Costs the transport threads a lookup a datagram, so a run with it is not one for the tick.
/// </summary>
internal sealed class WireTally() : PacketLayerBase(0)
{
    private static readonly Dictionary<string, (long Count, long Bytes)> Up = [];
    private static readonly Dictionary<string, (long Count, long Bytes)> Down = [];

    public static volatile bool On;

    private static string Kind(byte[] data, int offset, int length) => (data[offset] & 0x1F) switch
    {
        0 when length > 5 => "unreliable, first message " + (data[offset + 5] & 0x7F),
        1 when length > 8 => (data[offset + 3] & 3) == 1 ? "sequenced, first message " + (data[offset + 8] & 0x7F) : "reliable",
        1 => "reliable",
        2 => "reliable, length-prefixed",
        3 => "ack",
        4 => "ping",
        5 => "pong",
        13 => "merged",
        var other => "kind " + other,
    };

    private static void Add(Dictionary<string, (long Count, long Bytes)> tally, byte[] data, int offset, int length)
    {
        if (!On || length == 0) return;
        string kind = Kind(data, offset, length);
        lock (tally)
        {
            tally.TryGetValue(kind, out var sum);
            tally[kind] = (sum.Count + 1, sum.Bytes + length);
        }
    }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length) => Add(Down, data, 0, length);

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) => Add(Up, data, offset, length);

    public static void Print(double seconds, int clients)
    {
        foreach (var (way, tally) in new[] { ("up", Up), ("down", Down) })
        {
            Console.WriteLine($"  {way}, per client:");
            lock (tally)
                foreach (var (kind, sum) in tally.OrderByDescending(e => e.Value.Bytes))
                    Console.WriteLine($"    {sum.Bytes / seconds / clients,7:0} B/s {sum.Count / seconds / clients,6:0.0} datagrams/s  {kind}");
        }
    }
}
