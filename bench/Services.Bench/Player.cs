using System.Net.Http.Json;
using System.Security.Cryptography;
using Dunmarrow.Contracts.Auth;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Leaderboards;
using Dunmarrow.Contracts.Lobbies;

namespace Dunmarrow.Services.Bench;

/// <summary>
/// One simulated player: he hosts a quick lobby, then keeps signing in, searching for waiting lobbies,
/// joining one and leaving it, heartbeating his own and posting a score, at a steady number of requests
/// per second (0: without pauses). A late request is sent at once, never skipped. Each player keeps his
/// own phase within the period, so 500 players offer a steady stream rather than 500 requests at once on
/// every tick of one shared clock.
/// </summary>
public sealed class Player(HttpClient http, Latencies latencies, int seed, double rate)
{
    private readonly System.Diagnostics.Stopwatch clock = System.Diagnostics.Stopwatch.StartNew();
    private long sent;
    private readonly string deviceSecret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
    private readonly Random random = new(seed);
    private readonly double phase = new Random(seed).NextDouble();
    private string token = "";
    private string playerId = "";
    private string lobbyId = "";

    public static readonly List<QueryFilter> Waiting =
    [
        new(FilterField.S2, FilterOp.EQ, "123456x"),
        new(FilterField.S1, FilterOp.EQ, "Waiting"),
    ];

    public static CreateLobbyRequest QuickLobby() => new("QuickLobby", 6, new()
    {
        ["RelayKey"] = new("0"),
        ["BuildDateKey"] = new("123456x", Index: IndexSlot.S2),
        ["GameMode"] = new("Free For All"),
        ["GameStatus"] = new("Waiting", Index: IndexSlot.S1),
    });

    public async Task RunAsync(CancellationToken stop)
    {
        await SignInAsync();
        lobbyId = (await SendAsync<Lobby>("create", HttpMethod.Post, "/v1/lobbies", QuickLobby())).Id;
        while (!stop.IsCancellationRequested)
        {
            try
            {
                await CycleAsync();
            }
            catch (HttpRequestException)
            {
                // counted as a failure; go on with the next cycle
            }
        }
    }

    private async Task CycleAsync()
    {
        await SignInAsync();
        var found = (await SendAsync<LobbyIds>("query", HttpMethod.Post, "/v1/lobbies/query", new QueryLobbiesRequest(Waiting, Limit: 25))).Results;
        var pick = found.Where(l => l.HostId != playerId).ElementAtOrDefault(random.Next(Math.Max(1, found.Count)));
        if (pick is not null && await TrySendAsync("join", HttpMethod.Post, $"/v1/lobbies/{pick.Id}/join", null))
            await SendAsync<Empty>("leave", HttpMethod.Delete, $"/v1/lobbies/{pick.Id}/players/{playerId}", null);
        await SendAsync<Empty>("heartbeat", HttpMethod.Post, $"/v1/lobbies/{lobbyId}/heartbeat", null);
        await SendAsync<LeaderboardEntry>("score", HttpMethod.Post, "/v1/leaderboards/TOP_RANKS/scores", new AddScoreRequest(random.Next(0, 5000)));
    }

    private async Task SignInAsync()
    {
        var session = await SendAsync<SessionResponse>("sign-in", HttpMethod.Post, "/v1/auth/anonymous", new AnonymousSignInRequest(deviceSecret));
        token = session.SessionToken;
        playerId = session.PlayerId;
    }

    private async Task PaceAsync()
    {
        if (rate <= 0)
            return;
        var due = TimeSpan.FromSeconds((sent++ + phase) / rate);
        if (due > clock.Elapsed)
            await Task.Delay(due - clock.Elapsed);
    }

    private async Task<T> SendAsync<T>(string operation, HttpMethod method, string path, object? body)
    {
        await PaceAsync();
        return await TimedAsync<T>(operation, method, path, body);
    }

    private Task<T> TimedAsync<T>(string operation, HttpMethod method, string path, object? body) => latencies.TimeAsync(operation, async () =>
    {
        using var response = await http.SendAsync(Request(method, path, body));
        if (!response.IsSuccessStatusCode)
            throw new HttpRequestException($"{operation}: {(int)response.StatusCode} {await response.Content.ReadAsStringAsync()}");
        return typeof(T) == typeof(Empty) ? default! : (await response.Content.ReadFromJsonAsync<T>(ContractJson.Options))!;
    });

    /// <summary>A join may lose the race for the last seat; that is an answer, not a failure.</summary>
    private async Task<bool> TrySendAsync(string operation, HttpMethod method, string path, object? body)
    {
        await PaceAsync();
        return await latencies.TimeAsync(operation, async () =>
        {
            using var response = await http.SendAsync(Request(method, path, body));
            return response.IsSuccessStatusCode;
        });
    }

    private HttpRequestMessage Request(HttpMethod method, string path, object? body)
    {
        var request = new HttpRequestMessage(method, path);
        if (token.Length > 0)
            request.Headers.Authorization = new("Bearer", token);
        if (body is not null)
            request.Content = JsonContent.Create(body, body.GetType(), options: ContractJson.Options);
        return request;
    }

    private readonly struct Empty;

    // The player reads only what he acts on; the client shares the machine with the service it measures.
    private sealed record LobbyIds(List<LobbyId> Results);

    private sealed record LobbyId(string Id, string HostId);
}
