namespace Dunmarrow.Netcode.Transports.InMemory;

/// <summary>One connection between a client transport and a server transport.</summary>
internal sealed class InMemoryLink(InMemoryTransport client, ulong clientSideId, InMemoryTransport server, ulong serverSideId)
{
    public InMemoryTransport Client { get; } = client;
    public InMemoryTransport Server { get; } = server;
    public ulong ClientSideId { get; } = clientSideId;
    public ulong ServerSideId { get; } = serverSideId;
    public bool Closed { get; set; }

    /// <summary>Latest reliable arrival per direction, so reliable packets never overtake each other.</summary>
    public double LastReliableToClient { get; set; }
    public double LastReliableToServer { get; set; }

    public InMemoryTransport Other(InMemoryTransport side) => side == Client ? Server : Client;
    public ulong IdAt(InMemoryTransport side) => side == Client ? ClientSideId : ServerSideId;
}
