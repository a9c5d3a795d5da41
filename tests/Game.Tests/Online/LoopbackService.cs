using Dunmarrow.Services;
using Microsoft.AspNetCore.Builder;

namespace Dunmarrow.Game.Tests.Online;

/// <summary>The back-end service on a free loopback port with SQLite in a folder of its own, relay included.</summary>
public sealed class LoopbackService : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string folder;

    private LoopbackService(WebApplication app, string folder)
    {
        this.app = app;
        this.folder = folder;
        Address = new Uri(app.Urls.First());
    }

    public Uri Address { get; }

    public static async Task<LoopbackService> StartAsync()
    {
        string folder = Directory.CreateTempSubdirectory("dunmarrow-online-").FullName;
        var builder = ServiceApp.CreateBuilder(["--urls", "http://127.0.0.1:0", "--Service:DataDir", folder, "--Relay:Port", "0",
            "--Service:RateLimitPerAddress", "0", "--Service:RateLimitPerPlayer", "0", "--Logging:LogLevel:Default", "Warning"]);
        var app = ServiceApp.Build(builder);
        await app.MigrateAsync();
        await app.StartAsync();
        return new LoopbackService(app, folder);
    }

    private bool stopped;

    /// <summary>The service goes away as a crashed or unreachable one does: nothing answers any more.</summary>
    public async Task StopAsync()
    {
        if (stopped) return;
        stopped = true;
        await app.StopAsync();
        await app.DisposeAsync();
    }

    public async ValueTask DisposeAsync()
    {
        await StopAsync();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { /* SQLite may still hold a file for a moment; the temp folder is swept anyway */ }
    }
}
