/*
 * Hands every call and both byte counts straight to the wrapped transport and keeps no state
 * besides that reference. Code that looks for a concrete transport type will not recognise it, so
 * a session works through it only if it keeps to the INetworkTransport contract.
 */
using Dunmarrow.Netcode.Transports;

namespace Dunmarrow.Game.Tests.Match;

/// <summary>A transport of a type the game does not know (as the relay's will be), passing everything to another.</summary>
public sealed class ForwardingTransport(INetworkTransport inner) : INetworkTransport
{
    public long BytesSent => inner.BytesSent;
    public long BytesReceived => inner.BytesReceived;
    public void SetConnectionData(string address, ushort port, string? listenAddress = null) => inner.SetConnectionData(address, port, listenAddress);
    public bool StartServer() => inner.StartServer();
    public bool StartClient() => inner.StartClient();
    /// <summary>
    /// The caller's own listener is passed on, so events from the inner transport reach it without
    /// a detour.
    /// </summary>
    public void Poll(float elapsedSeconds, ITransportListener listener) => inner.Poll(elapsedSeconds, listener);
    public void Send(ulong connectionId, ReadOnlySpan<byte> data, NetworkChannel channel) => inner.Send(connectionId, data, channel);
    public void Flush() => inner.Flush();
    public void Disconnect(ulong connectionId, ReadOnlySpan<byte> closingData) => inner.Disconnect(connectionId, closingData);
    public void Shutdown() => inner.Shutdown();
}
