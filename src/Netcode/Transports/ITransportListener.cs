namespace Dunmarrow.Netcode.Transports;

/// <summary>Receives what a transport reports while it is polled.</summary>
public interface ITransportListener
{
    void OnConnected(ulong connectionId);

    /// <summary>The bytes are only valid during the call.</summary>
    void OnData(ulong connectionId, ReadOnlySpan<byte> data, NetworkChannel channel);

    void OnDisconnected(ulong connectionId, DisconnectCause cause, ReadOnlySpan<byte> closingData);
}
