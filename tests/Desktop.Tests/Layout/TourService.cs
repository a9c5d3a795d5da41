using Dunmarrow.Services;
using Microsoft.AspNetCore.Builder;

namespace Dunmarrow.Desktop.Tests.Layout;

/// <summary>The back-end service on a free loopback port, for the online screens of the tour.</summary>
internal sealed class TourService : IAsyncDisposable
{
    private readonly WebApplication app;
    private readonly string folder;

    private TourService(WebApplication app, string folder)
    {
        this.app = app;
        this.folder = folder;
    }

    public Uri Address => new(app.Urls.First());

    public static TourService Start()
    {
        string folder = Directory.CreateTempSubdirectory("dunmarrow-tour-").FullName;
        var builder = ServiceApp.CreateBuilder(["--urls", "http://127.0.0.1:0", "--Service:DataDir", folder, "--Relay:Port", "0",
            "--Service:RateLimitPerAddress", "0", "--Service:RateLimitPerPlayer", "0", "--Logging:LogLevel:Default", "Warning"]);
        var app = ServiceApp.Build(builder);
        app.MigrateAsync().GetAwaiter().GetResult();
        app.StartAsync().GetAwaiter().GetResult();
        return new TourService(app, folder);
    }

    public async ValueTask DisposeAsync()
    {
        await app.StopAsync();
        await app.DisposeAsync();
        try { Directory.Delete(folder, recursive: true); }
        catch (IOException) { /* SQLite may still hold a file for a moment; the temp folder is swept anyway */ }
    }
}
