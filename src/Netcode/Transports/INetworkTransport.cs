namespace Dunmarrow.Netcode.Transports;

/// <summary>
/// Moves bytes between phones: connections by id, two channels, closing bytes. It knows nothing of
/// objects or calls, so a relay can stand in for a direct socket.
/// </summary>
public interface INetworkTransport
{
    /// <summary>
    /// Where the next start connects (<paramref name="address"/>, <paramref name="port"/>) and, for a server,
    /// where it listens when that differs from where it is reached: "0.0.0.0" listens on every local address.
    /// </summary>
    void SetConnectionData(string address, ushort port, string? listenAddress = null);

    /// <summary>Starts listening for clients; false when it cannot (bad address, port taken).</summary>
    bool StartServer();

    /// <summary>Starts connecting to the server; false when it cannot even try. The result comes from polling.</summary>
    bool StartClient();

    /// <summary>Advances the transport by <paramref name="elapsedSeconds"/> of game time and reports what happened.</summary>
    void Poll(float elapsedSeconds, ITransportListener listener);

    void Send(ulong connectionId, ReadOnlySpan<byte> data, NetworkChannel channel);

    /// <summary>Pushes out what <see cref="Send"/> queued without waiting for the next poll.</summary>
    void Flush();

    /// <summary>Closes one connection; the other side receives <paramref name="closingData"/>.</summary>
    void Disconnect(ulong connectionId, ReadOnlySpan<byte> closingData);

    /// <summary>Closes everything and releases the socket.</summary>
    void Shutdown();

    /// <summary>Bytes sent and received so far, counted where they leave and enter the transport.</summary>
    long BytesSent { get; }
    long BytesReceived { get; }
}
