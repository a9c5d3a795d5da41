/*
 * Starts the application built by ServiceApp for a test and hands out HTTP clients for it.
 * StartAsync layers the settings, puts in the manual clock, migrates the database, starts the host
 * and then makes the one HttpClient that the players share; they differ by session token. Service
 * time moves when the test advances Clock, and SweepAsync runs the expiry sweep on demand.
 */
using Dunmarrow.Services.Maintenance;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.TestHost;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;

namespace Dunmarrow.Services.Tests.Fixtures;

/// <summary>
/// One instance of the service for a test: in the in-process test host, or on Kestrel on a free
/// loopback port. Rate limits are off unless the test sets them.
/// </summary>
public sealed class TestService : IAsyncDisposable
{
    /// <summary>
    /// Null when the caller keeps the database, which then outlives this instance and can serve
    /// another one.
    /// </summary>
    private readonly TestDatabase? ownDatabase;

    private TestService(WebApplication app, HttpClient http, ManualClock clock, TestDatabase? ownDatabase)
    {
        App = app;
        Http = http;
        Clock = clock;
        this.ownDatabase = ownDatabase;
    }

    public WebApplication App { get; }

    public HttpClient Http { get; }

    public ManualClock Clock { get; }

    public Api Anonymous => new(Http, null);

    public static async Task<TestService> StartAsync(string storage, bool kestrel = false, Dictionary<string, string?>? settings = null,
        Action<WebApplicationBuilder>? configure = null) =>
        await StartAsync(await TestDatabase.CreateAsync(storage), kestrel, settings, ownsDatabase: true, configure: configure);

    /// <summary>An instance on a database that the caller owns (several instances may share it).</summary>
    public static async Task<TestService> StartAsync(TestDatabase database, bool kestrel = false, Dictionary<string, string?>? settings = null,
        bool ownsDatabase = false, ManualClock? clock = null, Action<WebApplicationBuilder>? configure = null)
    {
        // Instances that share a database can be given one clock, so that they agree on what has
        // expired.
        clock ??= new ManualClock();
        var builder = ServiceApp.CreateBuilder(kestrel ? ["--urls", "http://127.0.0.1:0"] : []);
        // Later sources win: these defaults, then the database settings, then the test's own. A
        // test that passes "2" for Service:RateLimitPerPlayer therefore overrides the "0" here.
        builder.Configuration.AddInMemoryCollection(new Dictionary<string, string?>
        {
            ["Service:RateLimitPerAddress"] = "0",
            ["Service:RateLimitPerPlayer"] = "0",
            ["Service:SweepInterval"] = "01:00:00",
            ["Relay:Port"] = "0",
            ["Logging:LogLevel:Default"] = "Warning",
        });
        builder.Configuration.AddInMemoryCollection(database.Settings);
        if (settings is not null)
            builder.Configuration.AddInMemoryCollection(settings);
        builder.Services.AddSingleton<TimeProvider>(clock);
        if (!kestrel)
            builder.WebHost.UseTestServer();
        // Runs last before the build, so a test can still add to or replace what was set up above.
        configure?.Invoke(builder);
        var app = ServiceApp.Build(builder);
        // The tables must exist before the host starts and requests come in.
        await app.MigrateAsync();
        await app.StartAsync();
        // With port 0 the real Kestrel port is known only after the start, when it can be read
        // from app.Urls. The test host opens no socket and supplies its own client.
        var http = kestrel ? new HttpClient { BaseAddress = new Uri(app.Urls.First()) } : app.GetTestClient();
        return new TestService(app, http, clock, ownsDatabase ? database : null);
    }

    /// <summary>Runs the expiry sweep now, as the background sweeper would.</summary>
    public Task SweepAsync() => App.Services.GetRequiredService<ExpirySweeper>().SweepOnceAsync(CancellationToken.None);

    /// <summary>A new device account, signed in.</summary>
    public async Task<Api> NewPlayerAsync()
    {
        var session = await Anonymous.SignInAsync(Api.NewDeviceSecret());
        return new Api(Http, session.SessionToken) { PlayerId = session.PlayerId, PlayerName = session.PlayerName };
    }

    public async ValueTask DisposeAsync()
    {
        Http.Dispose();
        // The host stops before its database is deleted, since it may still hold files or
        // connections open.
        await App.StopAsync();
        await App.DisposeAsync();
        if (ownDatabase is not null)
            await ownDatabase.DisposeAsync();
    }
}
