using Dunmarrow.Services.Relay;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.Allocations;

/// <summary>The relay node of this instance as clients reach it: its public address and port, else what it binds.</summary>
public sealed class RelayAddress(IOptions<RelayOptions> options)
{
    public string NodeId => options.Value.NodeId;

    public string Address => string.IsNullOrEmpty(options.Value.PublicAddress) ? options.Value.BindAddress : options.Value.PublicAddress;

    public int Port => options.Value.PublicPort ?? options.Value.Port;
}
