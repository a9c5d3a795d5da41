using System.Buffers;
using System.Net;

namespace Dunmarrow.Netcode.Transports.Udp;

/// <summary>What the game thread asks of the network thread.</summary>
internal struct UdpCommand
{
    public enum Kinds { Send, Disconnect, Block, Unconnected }

    public Kinds Kind;
    public ulong Connection;
    public byte[]? Buffer;
    public int Length;
    public NetworkChannel Channel;
    public float Seconds;
    public IPEndPoint? To;
}

/// <summary>What the network thread reports to the game thread, in the order it happened.</summary>
internal struct UdpEvent
{
    public enum Kinds { Connected, Data, Disconnected, Log }

    public Kinds Kind;
    public ulong Connection;
    public byte[]? Buffer;
    public int Length;
    public NetworkChannel Channel;
    public DisconnectCause Cause;
    public string? Line;
}

/// <summary>Buffers for bytes crossing between the threads, rented and given back so a match allocates none.</summary>
internal static class UdpBuffers
{
    public static byte[] Copy(ReadOnlySpan<byte> data)
    {
        var buffer = ArrayPool<byte>.Shared.Rent(Math.Max(1, data.Length));
        data.CopyTo(buffer);
        return buffer;
    }

    public static void Return(byte[]? buffer)
    {
        if (buffer is not null) ArrayPool<byte>.Shared.Return(buffer);
    }
}
