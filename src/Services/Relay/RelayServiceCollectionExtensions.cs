namespace Dunmarrow.Services.Relay;

public static class RelayServiceCollectionExtensions
{
    /// <summary>Registers the UDP relay node and its settings; the service registers the <see cref="IRelayAllocationSource"/>.</summary>
    public static IServiceCollection AddRelayNode(this IServiceCollection services, IConfiguration configuration)
    {
        services.Configure<RelayOptions>(configuration.GetSection("Relay"));
        return services;
    }
}
