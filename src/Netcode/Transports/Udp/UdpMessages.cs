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

/// <summary>
/// Buffers for bytes crossing between the threads, taken on one and given back on the other. The shared
/// array pool keeps only a few per thread and drops the rest when one thread takes and another gives
/// back; this one keeps every buffer, so a running match allocates none.
/// </summary>
internal static class UdpBuffers
{
    private const int SmallestShift = 8;
    private static readonly Stack<byte[]>[] Free = [.. Enumerable.Range(0, 16).Select(_ => new Stack<byte[]>())];

    public static byte[] Copy(ReadOnlySpan<byte> data)
    {
        int size = Math.Max(1, data.Length);
        int shift = Math.Max(SmallestShift, 32 - System.Numerics.BitOperations.LeadingZeroCount((uint)(size - 1)));
        byte[]? buffer = null;
        if (shift - SmallestShift < Free.Length)
        {
            var stack = Free[shift - SmallestShift];
            lock (stack) stack.TryPop(out buffer);
        }
        buffer ??= new byte[1 << shift];
        data.CopyTo(buffer);
        return buffer;
    }

    public static void Return(byte[]? buffer)
    {
        if (buffer is null) return;
        int index = System.Numerics.BitOperations.Log2((uint)buffer.Length) - SmallestShift;
        if (index < 0 || index >= Free.Length || buffer.Length != 1 << (index + SmallestShift)) return;
        var stack = Free[index];
        lock (stack) stack.Push(buffer);
    }
}
