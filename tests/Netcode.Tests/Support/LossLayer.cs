/*
 * Simulates loss on the receiving side of LiteNetLib by setting a datagram's length to zero, and
 * counts each drop.
 */
using System.Net;
using LiteNetLib.Layers;

namespace Dunmarrow.Netcode.Tests.Support;

/// <summary>Drops a share of incoming datagrams, with its own seeded random.</summary>
public sealed class LossLayer(double loss, int seed) : PacketLayerBase(0)
{
    private readonly Random random = new(seed);

    public int Dropped { get; private set; }

    public override void ProcessInboundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int length)
    {
        // NextDouble is at least 0 and below 1, so a loss of 0 drops nothing and 1 drops
        // everything.
        if (random.NextDouble() >= loss) return;
        length = 0;
        Dropped++;
    }

    public override void ProcessOutBoundPacket(ref IPEndPoint endPoint, ref byte[] data, ref int offset, ref int length) { }
}
