using System.Net;

namespace Dunmarrow.Services.Relay;

/// <summary>
/// The relay's UDP socket as batches of datagrams: receive what has arrived, handle each, queue the
/// datagrams to send, flush them. Datagrams longer than <see cref="MaxDatagram"/> arrive empty.
/// </summary>
internal interface IDatagramPort : IDisposable
{
    public const int MaxDatagram = 2048;

    /// <summary>Waits up to <paramref name="timeoutMs"/> for datagrams; the number that arrived, 0 when none did.</summary>
    int Receive(int timeoutMs);

    /// <summary>Datagram <paramref name="index"/> of the last receive, writable in place.</summary>
    Span<byte> Datagram(int index);

    /// <summary>Where datagram <paramref name="index"/> of the last receive came from.</summary>
    SocketAddress Source(int index);

    /// <summary>Queues a copy of <paramref name="datagram"/> for <paramref name="to"/>; false when it could not be sent.</summary>
    bool Send(ReadOnlySpan<byte> datagram, SocketAddress to);

    /// <summary>Sends what is queued; the number of datagrams that could not be sent.</summary>
    int Flush();
}
