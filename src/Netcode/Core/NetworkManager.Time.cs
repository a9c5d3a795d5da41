using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

public sealed partial class NetworkManager
{
    private const float PingInterval = 1f;
    private const float FastPingInterval = 0.2f;
    private const int FastPings = 5;

    /// <summary>Beyond this the estimate jumps instead of easing toward a new measurement.</summary>
    private const double SnapError = 0.5;

    private double clockOffset;
    private double targetOffset;
    private double roundTrip;
    private double bestRoundTrip = double.MaxValue;
    private double lastPingAt = double.MinValue;
    private int pingsSent;
    private bool clockKnown;
    private double serverTime;

    /// <summary>Seconds since the host started: exact on the host, a smoothed estimate of the host's clock on a client.</summary>
    public NetworkTime ServerTime => new(IsServer ? Now - startedAt : serverTime);

    /// <summary>
    /// This phone's network time: on a client, the host's clock when a message sent now reaches it (server
    /// time plus half the round trip); on the host, the server time.
    /// </summary>
    public NetworkTime LocalTime => new(IsServer ? Now - startedAt : serverTime + roundTrip / 2);

    /// <summary>Measured round trip to the host, in seconds (0 on the host).</summary>
    public double RoundTripTime => IsServer ? 0 : roundTrip;

    private void ResetClock()
    {
        clockOffset = targetOffset = roundTrip = 0;
        bestRoundTrip = double.MaxValue;
        lastPingAt = double.MinValue;
        pingsSent = 0;
        clockKnown = false;
        serverTime = 0;
    }

    private void StartClock(double hostTime)
    {
        clockOffset = targetOffset = hostTime - Now;
        clockKnown = true;
        serverTime = hostTime;
    }

    private void UpdateClock()
    {
        if (IsServer || !clockKnown) return;
        // Ease toward the latest estimate by a tenth per frame, so the clock never visibly jumps.
        double error = targetOffset - clockOffset;
        clockOffset += Math.Abs(error) > SnapError ? error : error * 0.1;
        serverTime = Math.Max(serverTime, Now + clockOffset);
        float interval = pingsSent < FastPings ? FastPingInterval : PingInterval;
        if (server is { State: RemotePeer.Stage.Synced } && Now - lastPingAt >= interval)
        {
            lastPingAt = Now;
            pingsSent++;
            var body = BeginMessage();
            body.WriteDouble(Now);
            Append(server, NetworkChannel.Sequenced, MessageType.Ping);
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
        double rtt = Now - sentAt;
        if (rtt < 0 || rtt > 10 || !double.IsFinite(hostTime)) throw new MalformedPacketException($"Implausible time reply (round trip {rtt}).");
        roundTrip = roundTrip == 0 ? rtt : roundTrip + (rtt - roundTrip) * 0.2;
        // Replies that took longest say least about the host's clock; trust those near the best round trip.
        bestRoundTrip = Math.Min(bestRoundTrip * 1.05 + 0.001, rtt);
        if (rtt > bestRoundTrip * 1.5 + 0.005) return;
        targetOffset = hostTime + rtt / 2 - Now;
    }
}
