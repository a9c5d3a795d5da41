namespace Dunmarrow.Services.Relay;

/// <summary>Settings of the relay node (configuration section "Relay").</summary>
public sealed class RelayOptions
{
    /// <summary>Names this node in allocations, so several nodes can share one database.</summary>
    public string NodeId { get; set; } = "relay-1";

    public string BindAddress { get; set; } = "127.0.0.1";

    /// <summary>UDP port to listen on; 0 picks a free one.</summary>
    public int Port { get; set; } = 9100;

    /// <summary>The address clients are told to send to; defaults to the bind address.</summary>
    public string? PublicAddress { get; set; }

    /// <summary>The port clients are told to send to; defaults to the bound port.</summary>
    public int? PublicPort { get; set; }

    /// <summary>Receives and sends datagrams in batches where the system allows (Linux); false makes one call per datagram.</summary>
    public bool BatchedSocket { get; set; } = true;

    public TimeSpan IdleTimeout { get; set; } = TimeSpan.FromSeconds(60);

    /// <summary>A connection unheard for this long loses its address: nothing more is sent there until it speaks again.</summary>
    public TimeSpan StaleConnectionTimeout { get; set; } = TimeSpan.FromSeconds(15);

    /// <summary>How long an allocation id that storage did not know is refused without asking again.</summary>
    public TimeSpan UnknownAllocationCacheTime { get; set; } = TimeSpan.FromSeconds(2);

    /// <summary>Storage lookups of allocations not carried yet, per second, for the whole node.</summary>
    public int LookupsPerSecond { get; set; } = 200;

    /// <summary>Storage lookups per second that one source address may cause.</summary>
    public int LookupsPerSourcePerSecond { get; set; } = 4;
}
