using System.Diagnostics;
using System.Net.Http.Json;
using Dunmarrow.Contracts.Auth;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Services.Bench;
using Dunmarrow.Services.Storage;
using Npgsql;

// API bench: the service in its own process on a loopback port, N simulated players for S seconds among M open
// lobbies, each sending R requests per second at a phase of his own (0: as fast as answers come).
// Usage: dotnet run -c Release --project bench/Services.Bench -- --storage sqlite|postgres
//   [--postgres CONNECTION] [--players 500] [--seconds 60] [--lobbies 10000] [--rate 10] [--storage-only]
// --storage-only measures the storage without HTTP instead: the lobby search and concurrent writes.
var options = BenchOptions.Parse(args);
var settings = new List<string> { "--urls", "http://127.0.0.1:0", "--Relay:Port=0", "--Logging:LogLevel:Default=Warning",
    "--Service:RateLimitPerAddress=0", "--Service:RateLimitPerPlayer=0",
    // The seeded lobbies have no host to heartbeat them; they stay open for the whole run.
    "--Service:LobbyTimeout=01:00:00" };
string? database = null;
string? postgresConnection = null;
string dataDir = Directory.CreateTempSubdirectory("dunmarrow-bench-").FullName;
if (options.Storage == "postgres")
{
    string server = options.Postgres ?? throw new InvalidOperationException("--postgres CONNECTION or DUNMARROW_TEST_POSTGRES is needed.");
    database = "dunmarrow_bench_" + Guid.NewGuid().ToString("N");
    await using (var admin = new NpgsqlConnection(server))
    {
        await admin.OpenAsync();
        await new NpgsqlCommand($"CREATE DATABASE {database}", admin).ExecuteNonQueryAsync();
    }
    settings.Add("--Service:Database=postgres");
    postgresConnection = new NpgsqlConnectionStringBuilder(server) { Database = database, MaxPoolSize = 200 }.ConnectionString;
    settings.Add("--Service:PostgresConnection=" + postgresConnection);
}
else
{
    settings.Add("--Service:DataDir=" + dataDir);
}

if (options.StorageOnly)
{
    await using IStorage storage = postgresConnection is null ? new SqliteStorage(Path.Combine(dataDir, "service.db")) : new PostgresStorage(postgresConnection);
    Console.WriteLine($"Services.Bench storage: {options.Storage}, {Environment.ProcessorCount} cores");
    await StorageBench.RunAsync(storage, options.OpenLobbies, AnalyseAsync, Console.Out);
    await DropAsync(options.Postgres, database, dataDir);
    return;
}

using (var service = await ServiceProcess.StartAsync(settings))
{
    using var http = new HttpClient(new SocketsHttpHandler { MaxConnectionsPerServer = 1000 }) { BaseAddress = service.Address };
    Console.WriteLine($"Services.Bench: {options.Storage}, {options.Players} players at {options.Rate} req/s each for {options.Seconds} s "
        + $"among {options.OpenLobbies} open lobbies, {Environment.ProcessorCount} cores");

    string seeder = await SeedLobbiesAsync(http, options.OpenLobbies);
    if (postgresConnection is not null)
    {
        await using var storage = new PostgresStorage(postgresConnection);
        await AnalyseAsync(storage);
    }
    await QueryAloneAsync(http, seeder);
    var latencies = new Latencies();
    using var stop = new CancellationTokenSource(TimeSpan.FromSeconds(options.Seconds));
    var clock = Stopwatch.StartNew();
    var serviceBefore = service.ProcessorTime;
    var clientBefore = Process.GetCurrentProcess().TotalProcessorTime;
    var players = Enumerable.Range(0, options.Players).Select(i => Task.Run(() => new Player(http, latencies, i, options.Rate).RunAsync(stop.Token))).ToArray();
    await Task.WhenAll(players);
    double seconds = clock.Elapsed.TotalSeconds;
    double serviceCpu = (service.ProcessorTime - serviceBefore).TotalSeconds;
    double clientCpu = (Process.GetCurrentProcess().TotalProcessorTime - clientBefore).TotalSeconds;
    latencies.Report(Console.Out, seconds);
    // What the machine's load cannot hide: processor time per request, of the service and of the players.
    long requests = Math.Max(1, latencies.Count);
    Console.WriteLine($"  service     {serviceCpu / seconds:0.0} cores busy, {serviceCpu * 1e6 / requests:0} us per request");
    Console.WriteLine($"  players     {clientCpu / seconds:0.0} cores busy, {clientCpu * 1e6 / requests:0} us per request");
}
await DropAsync(options.Postgres, database, dataDir);

// A running PostgreSQL keeps its planner's statistics fresh (autovacuum analyses a table once a tenth of it
// changed, within a minute); lobbies seeded seconds ago have none yet, and without them the planner sorts
// all 10,000 matches instead of reading the first ones off the index. The bench measures the steady state.
static async Task AnalyseAsync(IStorage storage)
{
    if (storage.Provider != "postgres")
        return;
    await using var connection = await storage.OpenAsync(CancellationToken.None);
    await using var command = connection.CreateCommand();
    command.CommandText = "ANALYZE";
    await command.ExecuteNonQueryAsync();
}

static async Task DropAsync(string? server, string? database, string dataDir)
{
    if (database is not null)
    {
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(server);
        await admin.OpenAsync();
        await new NpgsqlCommand($"DROP DATABASE IF EXISTS {database} WITH (FORCE)", admin).ExecuteNonQueryAsync();
    }
    Directory.Delete(dataDir, recursive: true);
}

// The search of the waiting-room flow among the open lobbies, one request at a time, with no other load.
static async Task QueryAloneAsync(HttpClient http, string token)
{
    var latencies = new Latencies();
    var body = new Dunmarrow.Contracts.Lobbies.QueryLobbiesRequest(Player.Waiting, Limit: 25);
    for (int i = 0; i < 2000; i++)
    {
        await latencies.TimeAsync("query alone", async () =>
        {
            using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/lobbies/query") { Content = JsonContent.Create(body, options: ContractJson.Options) };
            request.Headers.Authorization = new("Bearer", token);
            using var response = await http.SendAsync(request);
            return response.EnsureSuccessStatusCode();
        });
    }
    latencies.Report(Console.Out, 1, withTotal: false);
}

// Open lobbies of other hosts, made through the API by a handful of seeding players; answers one's token.
static async Task<string> SeedLobbiesAsync(HttpClient http, int count)
{
    var seeders = await Task.WhenAll(Enumerable.Range(0, 20).Select(async _ =>
    {
        var response = await http.PostAsJsonAsync("/v1/auth/anonymous", new AnonymousSignInRequest(Guid.NewGuid().ToString("N")), ContractJson.Options);
        return (await response.Content.ReadFromJsonAsync<SessionResponse>(ContractJson.Options))!.SessionToken;
    }));
    await Parallel.ForEachAsync(Enumerable.Range(0, count), new ParallelOptions { MaxDegreeOfParallelism = 32 }, async (i, ct) =>
    {
        using var request = new HttpRequestMessage(HttpMethod.Post, "/v1/lobbies") { Content = JsonContent.Create(Player.QuickLobby(), options: ContractJson.Options) };
        request.Headers.Authorization = new("Bearer", seeders[i % seeders.Length]);
        using var response = await http.SendAsync(request, ct);
        response.EnsureSuccessStatusCode();
    });
    return seeders[0];
}
