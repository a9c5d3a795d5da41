using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

/// <summary>The other end of one transport connection, with its outgoing batches.</summary>
internal sealed class RemotePeer(ulong transportId, double connectedAt)
{
    public enum Stage
    {
        /// <summary>Connected; the join request has not arrived (host) or not been answered (client).</summary>
        AwaitingRequest,

        /// <summary>The approval check has not decided yet.</summary>
        Pending,

        /// <summary>Admitted and brought up to date; receives every broadcast.</summary>
        Synced,
    }

    public ulong TransportId { get; } = transportId;
    public double ConnectedAt { get; } = connectedAt;
    public ulong ClientId { get; set; }
    public Stage State { get; set; }
    public ConnectionApprovalRequest? Request { get; set; }
    public ConnectionApprovalResponse? Response { get; set; }

    /// <summary>Refusals the host counted against this client.</summary>
    public RefusalCount Refusals { get; } = new();

    /// <summary>Server calls a phone is expected to make at most: the table is made this large up front.</summary>
    public const int ExpectedServerCalls = 64;

    /// <summary>The client's rate per server call, made large enough at the connection that a new kind of call later in the match does not grow it.</summary>
    public Dictionary<RpcMethod, CallBudget> Budgets { get; } = new(ExpectedServerCalls);

    /// <summary>Set when the client is to be sent away at the next safe point, with this reason.</summary>
    public string? KickReason { get; set; }

    // The sets below get room for every object a match may hold up front, so a crowded moment late in a
    // match does not grow them while the host writes samples.

    /// <summary>Objects this phone is not sent the samples of: hidden there until it wants them again.</summary>
    public HashSet<NetworkObject> Hidden { get; } = new(NetworkManager.ExpectedObjects);

    /// <summary>Objects this phone is sent at the lower rate, as it does not draw them.</summary>
    public HashSet<NetworkObject> Undrawn { get; } = new(NetworkManager.ExpectedObjects);

    /// <summary>Hide entries still to be repeated, with the ticks left.</summary>
    public List<(NetworkObject Obj, int Left)> Hiding { get; } = new(NetworkManager.ExpectedObjects);

    public NetWriter Reliable { get; } = new(1500);
    public NetWriter Sequenced { get; } = new(1100);

    public NetWriter Unreliable { get; } = new(1100);

    /// <summary>Per channel, where the batch's last message starts, so its length can be left out when the batch is sent.</summary>
    public int[] LastMessageAt { get; } = [-1, -1, -1];

    public NetWriter Batch(NetworkChannel channel) => channel switch
    {
        NetworkChannel.Reliable => Reliable,
        NetworkChannel.Sequenced => Sequenced,
        _ => Unreliable,
    };

    public override string ToString() => State == Stage.Synced ? $"client {ClientId}" : $"connection {TransportId}";
}
