using Dunmarrow.Engine;
using Dunmarrow.Services;
using Microsoft.AspNetCore.Builder;
using Microsoft.Extensions.Logging;

namespace Dunmarrow.Desktop.Online;

/// <summary>
/// Where the game finds the back-end service: the address of --services or of the "ServicesUrl" setting,
/// or else a service run inside this process on loopback with SQLite in the game's data folder, so every
/// online feature works on one machine out of the box. A second copy of the game on the same machine
/// uses the first copy's service. It starts in the background and never stops the game from running.
/// </summary>
internal sealed class OnlineServicesHost : IDisposable
{
    public const string PreferenceKey = "ServicesUrl";
    public const string Off = "off";
    public const int EmbeddedPort = 5180;

    private readonly World world;
    private WebApplication? embedded;

    private OnlineServicesHost(World world, string? configured)
    {
        this.world = world;
        Address = configured switch
        {
            Off => Task.FromResult<Uri?>(null),
            null => Task.Run(StartEmbeddedAsync),
            _ => Task.FromResult<Uri?>(new Uri(configured)),
        };
        Address.ContinueWith(t => world.Log.Write(t.Result is { } uri ? $"Online services: {uri}" : "Online services: off"),
            TaskContinuationOptions.OnlyOnRanToCompletion);
        // The sign-in of this device is kept in the game's data folder, so each copy with its own folder is its own player.
        Clients = Address.ContinueWith(t =>
            t.IsCompletedSuccessfully && t.Result is { } uri && world.Data.Root is { } root
                ? new Dunmarrow.Online.OnlineServices(uri, Path.Combine(root, "online"), PlayerRetries)
                : null, TaskScheduler.Default);
        world.Instances.Set(new Dunmarrow.Online.OnlineServicesStartup(Clients));
    }

    /// <summary>The game's client of the service once its address is known; null when online play is off.</summary>
    public Task<Dunmarrow.Online.OnlineServices?> Clients { get; }

    /// <summary>The service's address once known; null when online play is off or could not start.</summary>
    public Task<Uri?> Address { get; }

    /// <summary>
    /// A player waits on the loading screen for each answer: an address that swallows requests is given
    /// up on within about ten seconds, while a blip of a moment is still ridden out.
    /// </summary>
    public static readonly Dunmarrow.Online.RetryPolicy PlayerRetries = new(MaxAttempts: 3, Timeout: TimeSpan.FromSeconds(3));

    /// <summary>The address of --services, else of the setting, else null for the embedded service.</summary>
    public static OnlineServicesHost Start(World world, string? servicesOption)
    {
        string? configured = servicesOption ?? (world.Prefs.GetString(PreferenceKey) is { Length: > 0 } saved ? saved : null);
        if (configured is not null && configured != Off && !IsServiceUrl(configured))
        {
            world.Log.Write($"Online services: \"{configured}\" is no http(s) address; using the embedded service.");
            configured = null;
        }
        return new OnlineServicesHost(world, configured);
    }

    public static bool IsServiceUrl(string text) =>
        Uri.TryCreate(text, UriKind.Absolute, out var uri) && uri.Scheme is "http" or "https";

    private async Task<Uri?> StartEmbeddedAsync()
    {
        if (world.Data.Root is null)
            return null; // a world without a data folder keeps nothing, so it runs no service either
        var shared = new Uri($"http://127.0.0.1:{EmbeddedPort}");
        if (await AnswersAsync(shared))
            return shared;
        try
        {
            return await RunAsync(EmbeddedPort) ?? await RunAsync(0);
        }
        catch (Exception e)
        {
            world.Log.Write($"Online services could not start: {e.Message}");
            return null;
        }
    }

    /// <summary>The embedded service on a loopback port, or null when that port is taken.</summary>
    private async Task<Uri?> RunAsync(int port)
    {
        string dataDir = Path.Combine(world.Data.Root!, "service");
        // The relay takes any free port: allocations name the port it bound.
        var builder = ServiceApp.CreateBuilder(["--urls", $"http://127.0.0.1:{port}", "--Service:DataDir", dataDir, "--Relay:Port", "0"]);
        builder.Logging.ClearProviders().AddProvider(new GameLogProvider(world.Log));
        var app = ServiceApp.Build(builder);
        try
        {
            await app.MigrateAsync();
            await app.StartAsync();
        }
        catch (IOException) when (port != 0)
        {
            await app.DisposeAsync();
            return null;
        }
        embedded = app;
        return new Uri(app.Urls.First());
    }

    private static async Task<bool> AnswersAsync(Uri address)
    {
        using var http = new HttpClient { BaseAddress = address, Timeout = TimeSpan.FromSeconds(1) };
        try
        {
            using var response = await http.GetAsync("/health");
            return response.IsSuccessStatusCode;
        }
        catch (Exception e) when (e is HttpRequestException or TaskCanceledException)
        {
            return false;
        }
    }

    /// <summary>Stops the embedded service, letting requests in flight finish.</summary>
    public void Dispose()
    {
        try
        {
            Address.Wait(TimeSpan.FromSeconds(10));
        }
        catch (AggregateException)
        {
            // A start that failed was logged; nothing to stop.
        }
        if (Clients.IsCompletedSuccessfully)
            Clients.Result?.Dispose();
        if (embedded is null)
            return;
        embedded.StopAsync().Wait(TimeSpan.FromSeconds(5));
        embedded.DisposeAsync().AsTask().Wait(TimeSpan.FromSeconds(5));
    }
}
