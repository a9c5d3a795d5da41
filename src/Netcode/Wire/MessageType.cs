namespace Dunmarrow.Netcode.Wire;

/// <summary>Explicit message ids; they never change meaning, new ones take new numbers.</summary>
internal enum MessageType : byte
{
    // Client to host.
    ConnectionRequest = 1,
    ServerRpc = 2,
    Ping = 3,

    // Host to client.
    ConnectionApproved = 10,
    SyncComplete = 11,
    Spawn = 12,
    Despawn = 13,
    ValueChanges = 14,
    ClientRpc = 15,
    OwnershipChange = 16,
    Pong = 17,

    /// <summary>To an object's owner: where the host last accepted it, after refusing a sample.</summary>
    Correction = 18,

    // Either way, sequenced: synchroniser samples from their owner (and relayed by the host).
    Samples = 20,
}
