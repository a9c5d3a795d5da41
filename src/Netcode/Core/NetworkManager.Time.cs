using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

public sealed partial class NetworkManager
{
    private readonly NetworkClock clock = new();

    /// <summary>Seconds since the host started: exact on the host, a smoothed estimate of the host's clock on a client.</summary>
    public NetworkTime ServerTime => new(IsServer ? Now - startedAt : clock.ServerTime);

    /// <summary>
    /// This phone's network time: on a client, the host's clock when a message sent now reaches it (server
    /// time plus half the round trip); on the host, the server time.
    /// </summary>
    public NetworkTime LocalTime => new(IsServer ? Now - startedAt : clock.ServerTime + clock.RoundTrip / 2);

    /// <summary>Measured round trip to the host, in seconds (0 on the host).</summary>
    public double RoundTripTime => IsServer ? 0 : clock.RoundTrip;

    private void UpdateClock()
    {
        if (IsServer) return;
        clock.Advance(Now);
    }

    /// <summary>On a sample tick, so a due ping leaves in the samples' datagram rather than one of its own.</summary>
    private void SendPing()
    {
        if (server is { State: RemotePeer.Stage.Synced } && clock.TakePing(Now))
        {
            var body = BeginMessage();
            body.WriteDouble(Now);
            // With the samples: a ping carries its own time, so it may come in any order.
            Append(server, SampleChannel, MessageType.Ping);
        }
    }

    private void ReceivePing(RemotePeer peer)
    {
        double sentAt = reader.ReadDouble();
        reader.ExpectEnd();
        var body = BeginMessage();
        body.WriteDouble(sentAt);
        body.WriteDouble(ServerTime.Time);
        Append(peer, NetworkChannel.Sequenced, MessageType.Pong);
    }

    private void ReceivePong()
    {
        double sentAt = reader.ReadDouble();
        double hostTime = reader.ReadDouble();
        reader.ExpectEnd();
        clock.Reply(sentAt, hostTime, Now);
    }
}
