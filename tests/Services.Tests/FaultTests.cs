/*
 * Puts the service through a kill, a graceful stop and a database outage. The first two tests
 * share a pattern: note which saves were answered with 204, start a second service on the same
 * database, and demand that those saves are there. Saves without an answer are not checked, since
 * they may or may not have been stored. The third test puts a TcpProxy between the service and
 * PostgreSQL, so the connection can be cut while the database server keeps running.
 */
using System.Collections.Concurrent;
using System.Net;
using Dunmarrow.Contracts.CloudSave;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Leaderboards;
using Dunmarrow.Services.Tests.Fixtures;
using Npgsql;

namespace Dunmarrow.Services.Tests;

public sealed class FaultTests
{
    [SkippableTheory]
    [MemberData(nameof(TestDatabase.Storages), MemberType = typeof(TestDatabase))]
    public async Task A_service_killed_under_load_loses_nothing_it_acknowledged(string storage)
    {
        // Declared outside the service's block, so that it outlives the kill and serves the
        // restarted process.
        await using var database = await TestDatabase.CreateAsync(storage);
        // Workers write a new key on each turn, so the cap is raised to keep a fast machine from
        // running into it.
        var settings = new Dictionary<string, string?>(database.Settings) { ["Service:CloudSaveMaxKeys"] = "100000" };
        // The secrets are kept because signing in again with the same one after the restart leads
        // back to the same player.
        string[] devices = Enumerable.Range(0, 8).Select(_ => Api.NewDeviceSecret()).ToArray();
        var acknowledged = new ConcurrentBag<(string Device, string Key)>();

        await using (var service = await ServiceProcess.StartAsync(settings))
        {
            using var http = new HttpClient { BaseAddress = service.Address };
            using var loadEnds = new CancellationTokenSource();
            var workers = devices.Select(device => Task.Run(async () =>
            {
                try
                {
                    var player = new Api(http, (await new Api(http, null).SignInAsync(device)).SessionToken);
                    for (int i = 0; !loadEnds.IsCancellationRequested; i++)
                    {
                        string key = "K" + i;
                        var reply = await player.PutAsync("/v1/cloud-save/items", new SaveItemsRequest(new() { [key] = i }));
                        // Only a 204 that has arrived counts as a promise. Each worker waits for
                        // its reply before the next save, so at most eight saves are undecided at
                        // the kill.
                        if (reply.Status == HttpStatusCode.NoContent)
                            acknowledged.Add((device, key));
                    }
                }
                catch (HttpRequestException)
                {
                    // the process is gone
                }
            })).ToList();
            // Kill while saves are streaming in, however slow the machine is today.
            for (int waited = 0; acknowledged.Count < 200 && waited < 200; waited++)
                await Task.Delay(50);
            // The wait ends at 200 acknowledged saves or after 200 pauses of 50 ms, about ten
            // seconds. Kill has to precede Cancel; the other way round, the workers could stop
            // first and the process would die idle.
            service.Kill();
            loadEnds.Cancel();
            // Workers swallow only HttpRequestException, so any other failure inside them surfaces
            // here.
            await Task.WhenAll(workers);
        }

        // Without this, a run with no acknowledged saves would skip the loop below and pass
        // without proving anything.
        Assert.True(acknowledged.Count > 50, $"only {acknowledged.Count} saves were acknowledged before the kill");
        await using var restarted = await ServiceProcess.StartAsync(settings);
        using var again = new HttpClient { BaseAddress = restarted.Address };
        foreach (var group in acknowledged.GroupBy(a => a.Device))
        {
            var player = new Api(again, (await new Api(again, null).SignInAsync(group.Key)).SessionToken);
            foreach (var batch in group.Select(a => a.Key).Chunk(50))
            {
                var found = (await player.PostAsync("/v1/cloud-save/items/load", new LoadItemsRequest([.. batch]))).As<ItemsResponse>().Items;
                Assert.Equal(batch.Order(), found.Keys.Order());
            }
        }
    }

    [Fact]
    public async Task A_graceful_stop_answers_the_requests_in_flight_and_keeps_what_it_answered()
    {
        await using var database = await TestDatabase.CreateAsync("sqlite");
        var service = await TestService.StartAsync(database, kestrel: true);
        var player = await service.NewPlayerAsync();
        // ToList starts all 40 saves now. Left lazy, the query would run once in WhenAny and again
        // in WhenAll, sending every save twice.
        var saves = Enumerable.Range(0, 40).Select(async i =>
        {
            try
            {
                return (i, (await player.PutAsync("/v1/cloud-save/items", new SaveItemsRequest(new() { ["K" + i] = i }))).Status);
            }
            catch (HttpRequestException)
            {
                return (i, Status: (HttpStatusCode)0); // refused: the server had stopped taking connections
            }
        }).ToList();
        // Waits for one outcome, so that the stop begins once requests are under way and not
        // before the first has been sent.
        await Task.WhenAny(saves);
        await service.App.StopAsync();
        var outcomes = await Task.WhenAll(saves);
        await service.DisposeAsync();

        // A save may be stored or refused at the connection. Any other status would mean that a
        // request was taken and then failed by the stop.
        Assert.All(outcomes, o => Assert.True(o.Status is HttpStatusCode.NoContent or 0, $"save {o.i} answered {o.Status}"));
        await using var restarted = await TestService.StartAsync(database);
        var answered = outcomes.Where(o => o.Status == HttpStatusCode.NoContent).Select(o => "K" + o.i).ToList();
        // Uses the token issued before the stop, so the session has to survive the restart as
        // well.
        var kept = (await new Api(restarted.Http, player.Token).PostAsync("/v1/cloud-save/items/load", new LoadItemsRequest(answered)))
            .As<ItemsResponse>().Items;
        Assert.Equal(answered.Order(), kept.Keys.Order());
    }

    [SkippableFact]
    public async Task A_stopped_database_gives_clear_failures_and_the_service_recovers_when_it_returns()
    {
        Skip.If(TestDatabase.PostgresServer is null, TestDatabase.NoPostgres);
        await using var database = await TestDatabase.CreateAsync("postgres");
        var real = new NpgsqlConnectionStringBuilder(database.Settings["Service:PostgresConnection"]);
        await using var proxy = new TcpProxy(new IPEndPoint(IPAddress.Loopback, real.Port));
        // Timeout is Npgsql's connection timeout in seconds; a short one makes calls fail soon
        // during the outage.
        var throughProxy = new NpgsqlConnectionStringBuilder(real.ConnectionString) { Port = proxy.Port, Timeout = 2 };
        await using var service = await TestService.StartAsync(database, kestrel: true,
            settings: new() { ["Service:PostgresConnection"] = throughProxy.ConnectionString });
        var player = await service.NewPlayerAsync();
        (await player.PostAsync("/v1/leaderboards/TOP_RANKS/scores", new AddScoreRequest(100))).Succeeds();

        proxy.Down();
        var duringOutage = await player.PostAsync("/v1/leaderboards/TOP_RANKS/scores", new AddScoreRequest(200));
        var health = await service.Anonymous.GetAsync("/health");
        duringOutage.Fails(HttpStatusCode.ServiceUnavailable, Reasons.ServiceUnavailable);
        health.Fails(HttpStatusCode.ServiceUnavailable, Reasons.ServiceUnavailable);

        proxy.Up();
        Reply after = await player.PostAsync("/v1/leaderboards/TOP_RANKS/scores", new AddScoreRequest(300));
        // Recovery need not be instant: up to 60 more tries, 250 ms apart, allow at least 15
        // seconds. If all fail, As below reports the last reply.
        for (int i = 0; i < 60 && after.Status != HttpStatusCode.OK; i++)
        {
            await Task.Delay(250);
            after = await player.PostAsync("/v1/leaderboards/TOP_RANKS/scores", new AddScoreRequest(300));
        }
        Assert.Equal(300, after.As<LeaderboardEntry>().Score);
        Assert.Contains("Healthy", (await service.Anonymous.GetAsync("/health")).Body);
    }
}
