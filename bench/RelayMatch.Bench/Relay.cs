using Dunmarrow.Contracts.Relay;
using Dunmarrow.Relay.Bench;
using Dunmarrow.Services.Relay;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Dunmarrow.RelayMatch.Bench;

/// <summary>A relay node of the service on 127.0.0.1 with allocations in memory, handing out what the service's relay calls would.</summary>
public sealed class Relay : IDisposable
{
    private readonly BenchAllocations allocations = new();
    private readonly RelayNode node;

    public RelayNode Node => node;

    public Relay()
    {
        var options = new RelayOptions { NodeId = "bench", BindAddress = "127.0.0.1", Port = 0 };
        node = new RelayNode(Options.Create(options), allocations, TimeProvider.System, NullLogger<RelayNode>.Instance);
        node.StartAsync(CancellationToken.None).GetAwaiter().GetResult();
    }

    /// <summary>An allocation for a host and its clients: the host's relay data, then each client's.</summary>
    public (RelayServerData Host, RelayServerData[] Clients) Allocate(int clients)
    {
        var keys = allocations.Add(clients);
        string address = node.LocalEndPoint.Address.ToString();
        int port = node.LocalEndPoint.Port;
        RelayServerData Data(ulong id) => new(address, port, keys.AllocationId, id, RelayKeys.ConnectionKey(keys.Key, id), IsHost: id == RelayKeys.HostConnectionId);
        return (Data(RelayKeys.HostConnectionId), [.. Enumerable.Range(1, clients).Select(i => Data((ulong)i))]);
    }

    public void Dispose()
    {
        node.StopAsync(CancellationToken.None).GetAwaiter().GetResult();
        node.Dispose();
    }
}
