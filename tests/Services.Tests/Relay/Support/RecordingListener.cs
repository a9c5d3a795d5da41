/*
 * Polls a group of transports from the test's thread and keeps what each one reports, so a test
 * can run until something happens and then assert on it. Adding a transport pairs it with a
 * listener of its own, and a step polls the pairs in the order they were added, handing each
 * transport its listener. The lists have no lock, so stepping and reading belong on one thread.
 */
using System.Text;
using Dunmarrow.Netcode.Transports;

namespace Dunmarrow.Services.Tests.Relay.Support;

/// <summary>Writes down what a transport reports, as plain lines.</summary>
public sealed class RecordingListener : ITransportListener
{
    public List<ulong> Connected { get; } = [];
    public List<(ulong Connection, NetworkChannel Channel, byte[] Data)> Received { get; } = [];
    public List<(ulong Connection, DisconnectCause Cause, string Closing)> Disconnected { get; } = [];

    public IEnumerable<string> Texts(NetworkChannel channel) =>
        Received.Where(r => r.Channel == channel).Select(r => Encoding.ASCII.GetString(r.Data));

    public void OnConnected(ulong connectionId) => Connected.Add(connectionId);

    /// <summary>
    /// A span can't be kept in a list, so the bytes are copied out while the call lasts.
    /// </summary>
    public void OnData(ulong connectionId, ReadOnlySpan<byte> data, NetworkChannel channel) => Received.Add((connectionId, channel, data.ToArray()));

    public void OnDisconnected(ulong connectionId, DisconnectCause cause, ReadOnlySpan<byte> closingData) =>
        Disconnected.Add((connectionId, cause, Encoding.ASCII.GetString(closingData)));
}

/// <summary>Polls a set of transports together, a sixtieth of a second of transport time per step.</summary>
public sealed class TransportDriver : IDisposable
{
    private readonly List<(INetworkTransport Transport, RecordingListener Listener)> ends = [];

    public RecordingListener Add(INetworkTransport transport)
    {
        var listener = new RecordingListener();
        ends.Add((transport, listener));
        return listener;
    }

    /// <summary>Stops polling a transport, as if its phone froze: it neither sends nor answers.</summary>
    public void Freeze(INetworkTransport transport) => ends.RemoveAll(e => e.Transport == transport);

    public void Step()
    {
        // Transport time is told, not measured: 60 steps make one second for the transports,
        // however long they really take.
        foreach (var (transport, listener) in ends) transport.Poll(1f / 60, listener);
        // Gives sockets and other threads a moment of real time between polls.
        Thread.Sleep(1);
    }

    public void StepUntil(Func<bool> condition, string what, int maxSteps = 3000)
    {
        for (int i = 0; i < maxSteps; i++)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"Timed out waiting for: {what}");
    }

    /// <summary>
    /// A frozen transport has left the list and is not shut down here.
    /// </summary>
    public void Dispose()
    {
        foreach (var (transport, _) in ends) transport.Shutdown();
    }
}
