using Microsoft.Extensions.DependencyInjection.Extensions;

namespace Dunmarrow.Services.Relay;

public static class RelayServiceCollectionExtensions
{
    /// <summary>
    /// Registers the UDP relay node and its settings. The node is a singleton (<see cref="RelayNode"/>, for
    /// its public endpoint and counters) that starts and stops with the app; the service registers the
    /// <see cref="IRelayAllocationSource"/>.
    /// </summary>
    public static IServiceCollection AddRelayNode(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<RelayOptions>(configuration.GetSection("Relay"));
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton<RelayNode>();
        services.AddHostedService(provider => provider.GetRequiredService<RelayNode>());
        return services;
    }
}
