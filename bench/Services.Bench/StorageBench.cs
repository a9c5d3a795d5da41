using System.Diagnostics;
using Dapper;
using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Services.Lobbies;
using Dunmarrow.Services.Storage;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.Bench;

/// <summary>
/// The storage paths without HTTP: the waiting-room search among the open lobbies, one at a time, and
/// single-row writes from many callers at once, with the search timed again while they stream in.
/// </summary>
public static class StorageBench
{
    public static async Task RunAsync(IStorage storage, int openLobbies, Func<IStorage, Task> analyse, TextWriter output)
    {
        await MigrationRunner.ApplyAsync(storage, TimeProvider.System, CancellationToken.None);
        var lobbies = new LobbyStore(new Db(storage), TimeProvider.System, Options.Create(new ServiceOptions()));
        await Task.WhenAll(Enumerable.Range(0, openLobbies).Select(i => lobbies.CreateAsync("seeder" + (i % 50), Player.QuickLobby(), CancellationToken.None)));
        await analyse(storage);

        var search = new QueryLobbiesRequest(Player.Waiting, Limit: 25);
        var alone = new List<double>();
        for (int i = 0; i < 3000; i++)
            alone.Add(await TimeAsync(() => lobbies.QueryAsync("viewer", search, CancellationToken.None)));
        output.WriteLine($"  search among {openLobbies} lobbies  {Percentiles(alone)}");

        // The same search while the writes stream in: does a reader wait for the writers?
        const int writes = 20_000;
        var clock = Stopwatch.StartNew();
        var writing = Task.WhenAll(Enumerable.Range(0, writes).Select(i => storage.InTransactionAsync((c, t) => c.ExecuteAsync(
            "INSERT INTO scores (board_id, owner_id, score, updated_at) VALUES ('bench', @owner, @i, 0)", new { owner = "p" + i, i }, t),
            CancellationToken.None)));
        var during = new List<double>();
        while (!writing.IsCompleted)
            during.Add(await TimeAsync(() => lobbies.QueryAsync("viewer", search, CancellationToken.None)));
        await writing;
        output.WriteLine($"  {writes} concurrent single-row writes  {writes / clock.Elapsed.TotalSeconds:0} writes/s");
        output.WriteLine($"  search during the writes ({during.Count})  {Percentiles(during)}");
    }

    private static async Task<double> TimeAsync(Func<Task> work)
    {
        long start = Stopwatch.GetTimestamp();
        await work();
        return Stopwatch.GetElapsedTime(start).TotalMilliseconds;
    }

    private static string Percentiles(List<double> times)
    {
        times.Sort();
        return times.Count == 0 ? "none" : $"p50 {times[times.Count / 2]:0.00} ms  p99 {times[times.Count * 99 / 100]:0.00} ms";
    }
}
