/*
 * Wires up the web service in two steps: CreateBuilder sets up configuration, logging, limits and
 * services, and Build turns that builder into an app with its middleware and routes. Callers can
 * change registrations between the two, but not after Build. MigrateAsync takes the storage from
 * the built app, so it runs after Build. OpenStorage runs only when the container first needs
 * IStorage, so a wrong database setting surfaces then and not in CreateBuilder.
 */
using System.Text.Json.Serialization;
using Dunmarrow.Services.Allocations;
using Dunmarrow.Services.CloudSave;
using Dunmarrow.Services.Http;
using Dunmarrow.Services.Leaderboards;
using Dunmarrow.Services.Lobbies;
using Dunmarrow.Services.Maintenance;
using Dunmarrow.Services.Platform;
using Dunmarrow.Services.Players;
using Dunmarrow.Services.Relay;
using Dunmarrow.Services.Storage;
using Microsoft.AspNetCore.Http.Json;
using Microsoft.Extensions.DependencyInjection.Extensions;
using Microsoft.Extensions.Options;
using Prometheus;

namespace Dunmarrow.Services;

/// <summary>
/// Builds the service: the HTTP API, its storage and the relay node. Used by the service's own program,
/// by the game when it runs the service inside its process, and by the tests.
/// </summary>
public static class ServiceApp
{
    public const string DefaultUrl = "http://127.0.0.1:5180";

    public static WebApplicationBuilder CreateBuilder(string[] args)
    {
        var builder = WebApplication.CreateBuilder(args);
        // UseUrls would replace an address that configuration already gave, so the default applies
        // only when there is none.
        if (string.IsNullOrEmpty(builder.Configuration["urls"]))
            builder.WebHost.UseUrls(DefaultUrl);
        builder.Logging.ClearProviders();
        builder.Logging.AddJsonConsole();
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        builder.Services.Configure<ServiceOptions>(builder.Configuration.GetSection("Service"));
        // Without a "Service" section Get returns null, and the limit falls back to the default of
        // a fresh ServiceOptions, 64 * 1024 = 65,536 bytes.
        builder.WebHost.ConfigureKestrel((context, kestrel) =>
            kestrel.Limits.MaxRequestBodySize = context.Configuration.GetSection("Service").Get<ServiceOptions>()?.MaxRequestBodyBytes
                ?? new ServiceOptions().MaxRequestBodyBytes);
        // Hosted services share these 15 seconds to stop; after that the token is cancelled and
        // RelayNode.StopAsync no longer waits for its thread.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = TimeSpan.FromSeconds(15));
        builder.Services.Configure<RouteHandlerOptions>(o => o.ThrowOnBadRequest = true);
        // Writes enums by name, so ScorePolicy.Best becomes "Best" and not 1.
        builder.Services.Configure<JsonOptions>(o => o.SerializerOptions.Converters.Add(new JsonStringEnumConverter()));
        AddServices(builder.Services);
        builder.Services.AddRelayNode(builder.Configuration);
        return builder;
    }

    private static void AddServices(IServiceCollection services)
    {
        // AddRelayNode makes the same call later; TryAdd then keeps this registration, so both
        // share one clock.
        services.TryAddSingleton(TimeProvider.System);
        services.AddSingleton(OpenStorage);
        services.AddSingleton<Db>();
        services.AddSingleton<PlayerStore>();
        services.AddSingleton<IdentityStore>();
        services.AddSingleton<PlatformStore>();
        services.AddSingleton<BoardCatalog>();
        services.AddSingleton<ScoreStore>();
        services.AddSingleton<CloudSaveStore>();
        services.AddSingleton<LobbyStore>();
        services.AddSingleton<RelayAddress>();
        services.AddSingleton<AllocationStore>();
        services.AddSingleton<IRelayAllocationSource, AllocationSource>();
        services.AddSingleton<ExpirySweeper>();
        // Hands the host the singleton registered above; AddHostedService<ExpirySweeper>() would
        // create a second sweeper.
        services.AddHostedService(s => s.GetRequiredService<ExpirySweeper>());
        services.AddRateLimiter(RateLimits.Configure);
    }

    private static IStorage OpenStorage(IServiceProvider services)
    {
        var options = services.GetRequiredService<IOptions<ServiceOptions>>().Value;
        var environment = services.GetRequiredService<IHostEnvironment>();
        // Letter case is ignored, so "SQLite" works too. A relative DataDir is resolved against
        // the content root, an absolute one is used as it is.
        return options.Database.ToLowerInvariant() switch
        {
            "sqlite" => new SqliteStorage(Path.Combine(Path.GetFullPath(options.DataDir, environment.ContentRootPath), "service.db")),
            "postgres" => new PostgresStorage(options.PostgresConnection
                ?? throw new InvalidOperationException("Service:PostgresConnection is required with Service:Database=postgres."),
                options.PostgresWriteQueues),
            _ => throw new InvalidOperationException($"Unknown Service:Database \"{options.Database}\"; use sqlite or postgres."),
        };
    }

    public static WebApplication Build(WebApplicationBuilder builder)
    {
        var app = builder.Build();
        // Order matters, as each middleware wraps those added after it: the request log also
        // covers requests that a later step ends early.
        app.UseMiddleware<RequestLogMiddleware>();
        app.UseMiddleware<ErrorMiddleware>();
        app.UseMiddleware<BodySizeMiddleware>();
        // Routing precedes the rate limiter because DisableRateLimiting on /metrics is endpoint
        // metadata, which the limiter can see only once the endpoint is matched.
        app.UseRouting();
        app.UseHttpMetrics();
        app.UseMiddleware<SessionMiddleware>();
        app.UseRateLimiter();
        app.MapHealth();
        app.MapMetrics("/metrics").DisableRateLimiting();
        app.MapAuth();
        app.MapPlatform();
        app.MapLobbies();
        app.MapAllocations();
        app.MapCloudSave();
        app.MapLeaderboards();
        return app;
    }

    /// <summary>Applies the schema's migrations; run before the service starts answering.</summary>
    public static Task MigrateAsync(this WebApplication app, CancellationToken cancellationToken = default) =>
        MigrationRunner.ApplyAsync(app.Services.GetRequiredService<IStorage>(), app.Services.GetRequiredService<TimeProvider>(), cancellationToken);
}
