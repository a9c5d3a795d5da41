using System.Security.Cryptography;
using Dunmarrow.Contracts.Relay;

namespace Dunmarrow.Services.Relay;

/// <summary>
/// An allocation the relay carries: the host (connection 0) and up to <see cref="MaxConnections"/> clients.
/// Connections are made when first addressed, each with the key derived for its id.
/// </summary>
internal sealed class RelayAllocation : IDisposable
{
    private readonly byte[] key;
    private readonly RelayConnection?[] connections;
    private readonly ulong firstSequence;

    public RelayAllocation(RelayAllocationKeys keys, ulong firstSequence, long now)
    {
        Id = keys.AllocationId;
        key = (byte[])keys.Key.Clone();
        MaxConnections = Math.Clamp(keys.MaxConnections, 0, RelayDatagram.MaxConnectionId);
        ExpiresAt = keys.ExpiresAt;
        connections = new RelayConnection?[MaxConnections + 1];
        this.firstSequence = firstSequence;
        LastHeard = now;
    }

    public Guid Id { get; }
    public int MaxConnections { get; }
    public DateTimeOffset ExpiresAt { get; }
    public long LastHeard { get; set; }

    /// <summary>The connection with this id, made on first use; null for an id the allocation does not have.</summary>
    public RelayConnection? Connection(ushort id)
    {
        if (id > MaxConnections) return null;
        if (connections[id] is { } known) return known;
        byte[] connectionKey = RelayKeys.ConnectionKey(key, id);
        try { return connections[id] = new RelayConnection(id, connectionKey, firstSequence, MaxConnections); }
        finally { CryptographicOperations.ZeroMemory(connectionKey); }
    }

    /// <summary>The connection with this id if it has ever spoken.</summary>
    public RelayConnection? Existing(ushort id) => id <= MaxConnections ? connections[id] : null;

    public IEnumerable<RelayConnection> Connections => connections.OfType<RelayConnection>();

    public void UnbindStale(long now, long staleTicks)
    {
        foreach (var c in connections)
            if (c?.Address is not null && now - c.LastHeard > staleTicks) c.Unbind();
    }

    public void Dispose()
    {
        foreach (var c in connections) c?.Dispose();
        CryptographicOperations.ZeroMemory(key);
    }
}
