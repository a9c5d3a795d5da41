/*
 * Receives one datagram at a time into a single buffer and address that the next Receive
 * overwrites, so a caller that keeps either must copy it first, as RelayStorage does.
 */
using System.Net;
using System.Net.Sockets;

namespace Dunmarrow.Services.Relay;

/// <summary>One system call per datagram through <see cref="Socket"/>: works everywhere.</summary>
internal sealed class SocketDatagramPort(Socket socket) : IDatagramPort
{
    /// <summary>
    /// One byte longer than the largest datagram allowed, so an oversized one shows as a length
    /// above MaxDatagram.
    /// </summary>
    private readonly byte[] buffer = GC.AllocateUninitializedArray<byte>(IDatagramPort.MaxDatagram + 1, pinned: true);
    private readonly SocketAddress source = new(socket.AddressFamily);
    private int length;

    public int Receive(int timeoutMs)
    {
        socket.ReceiveTimeout = timeoutMs;
        try
        {
            length = socket.ReceiveFrom(buffer, SocketFlags.None, source);
            // An oversized datagram still counts as one received, but is handed on empty.
            if (length > IDatagramPort.MaxDatagram) length = 0;
            return 1;
        }
        catch (SocketException)
        {
            // A timeout, or an error report of an earlier send: nothing arrived.
            return 0;
        }
    }

    public Span<byte> Datagram(int index) => buffer.AsSpan(0, length);

    public SocketAddress Source(int index) => source;

    public bool Send(ReadOnlySpan<byte> datagram, SocketAddress to)
    {
        try
        {
            socket.SendTo(datagram, SocketFlags.None, to);
            return true;
        }
        catch (SocketException)
        {
            return false;
        }
    }

    /// <summary>
    /// Nothing is queued here: Send has already reported each failure as false.
    /// </summary>
    public int Flush() => 0;

    public void Dispose() => socket.Dispose();
}
