/*
 * Wraps another transport and forwards each member to it unchanged, so a phone behaves as it would
 * without the wrapper. Send alone does more: it first stores the data and channel in Sent, in the
 * order of the calls. The list grows for as long as the transport lives.
 */
using Dunmarrow.Netcode.Transports;

namespace Dunmarrow.Netcode.Tests.Support;

/// <summary>Passes everything through and keeps a copy of every packet sent, as raw material for fuzzing.</summary>
public sealed class RecordingTransport(INetworkTransport inner) : INetworkTransport
{
    public List<(byte[] Data, NetworkChannel Channel)> Sent { get; } = [];

    public long BytesSent => inner.BytesSent;
    public long BytesReceived => inner.BytesReceived;
    public void SetConnectionData(string address, ushort port, string? listenAddress = null) => inner.SetConnectionData(address, port, listenAddress);
    public bool StartServer() => inner.StartServer();
    public bool StartClient() => inner.StartClient();
    public void Poll(float elapsedSeconds, ITransportListener listener) => inner.Poll(elapsedSeconds, listener);
    public void Flush() => inner.Flush();
    public void Disconnect(ulong connectionId, ReadOnlySpan<byte> closingData) => inner.Disconnect(connectionId, closingData);
    public void Shutdown() => inner.Shutdown();

    public void Send(ulong connectionId, ReadOnlySpan<byte> data, NetworkChannel channel)
    {
        // Copies the bytes because a span cannot be kept in a list and its buffer may be reused
        // once the call returns.
        Sent.Add((data.ToArray(), channel));
        inner.Send(connectionId, data, channel);
    }
}
