using Dunmarrow.Services.Relay;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.Allocations;

/// <summary>
/// The relay node of this instance as clients reach it: the running node's public endpoint (its bound port
/// when none is set, so port 0 works), else the configured public address and port. The node is looked up
/// when asked, not injected: it depends on the allocation source, which uses this.
/// </summary>
public sealed class RelayAddress(IOptions<RelayOptions> options, IServiceProvider services)
{
    public string NodeId => options.Value.NodeId;

    public string Address => Started?.Host ?? (string.IsNullOrEmpty(options.Value.PublicAddress) ? options.Value.BindAddress : options.Value.PublicAddress);

    public int Port => Started?.Port ?? options.Value.PublicPort ?? options.Value.Port;

    private System.Net.DnsEndPoint? Started
    {
        get
        {
            try { return services.GetService<RelayNode>()?.PublicEndPoint; }
            catch (InvalidOperationException) { return null; }
        }
    }
}
