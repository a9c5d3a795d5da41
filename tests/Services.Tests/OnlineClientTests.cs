/*
 * Runs the game's OnlineServices against a TestService listening on a real port, so each call
 * crosses a socket and comes back as a result or as a typed exception carrying a reason. The data
 * folder decides who a client is: clients that share one share the cached session and so the
 * player, while a client with its own folder becomes another player. Most tests sign in first,
 * because the later calls need a session. The last two look at retries, with handlers that count
 * sends and a proxy that cuts the database off.
 */
using System.Net;
using System.Net.Sockets;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Online;
using Dunmarrow.Services.Tests.Fixtures;
using Npgsql;

namespace Dunmarrow.Services.Tests;

/// <summary>The game's client library against a real service on a loopback port.</summary>
public sealed class OnlineClientTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test, so a session cached here cannot leak
    /// from one test into the next.
    /// </summary>
    private readonly string dataFolder = Directory.CreateTempSubdirectory("dunmarrow-online-").FullName;

    /// <summary>
    /// Leaving out the folder gives the shared one, and with it the identity of whoever signed in
    /// there before. The default policy allows three sends in total, counting the first.
    /// </summary>
    private OnlineServices Client(TestService service, RetryPolicy? retry = null, HttpMessageHandler? handler = null, string? folder = null) =>
        new(service.Http.BaseAddress!, folder ?? dataFolder, retry ?? new RetryPolicy(3, TimeSpan.FromMilliseconds(50)), handler);

    [Fact]
    public async Task A_guest_reuses_his_cached_session_across_runs_and_a_signed_out_one_signs_in_again_as_himself()
    {
        await using var service = await TestService.StartAsync("sqlite", kestrel: true);
        using var firstRun = Client(service);
        var first = await firstRun.Authentication.SignInAnonymouslyAsync();
        // The returned name is kept and compared below, so the test does not depend on the service
        // storing exactly "Anvil".
        string renamed = await firstRun.Authentication.UpdatePlayerNameAsync("Anvil");

        // A second client on the same folder stands for the game being started again. The first
        // stays alive, still holding its old token in memory.
        using var secondRun = Client(service);
        Assert.True(secondRun.Authentication.SessionTokenExists);
        var second = await secondRun.Authentication.SignInAnonymouslyAsync();
        Assert.Equal((first.PlayerId, renamed), (second.PlayerId, second.PlayerName));
        Assert.NotEqual(first.SessionToken, second.SessionToken);
        // Signing in again replaced the token, so the one firstRun still holds is refused from now
        // on.
        var stale = await Assert.ThrowsAsync<AuthenticationException>(() => firstRun.Authentication.GetPlayerInfoAsync());
        Assert.Equal(Reasons.InvalidSession, stale.Reason);

        // Signing out ends the session but not the identity: the next anonymous sign-in must give
        // the same player id, not a new guest.
        await secondRun.Authentication.SignOutAsync();
        Assert.False(secondRun.Authentication.IsSignedIn);
        Assert.Equal(first.PlayerId, (await secondRun.Authentication.SignInAnonymouslyAsync()).PlayerId);
        // Only the service's clock moves, so no real time passes. The same player must come back
        // after a two-hour gap too.
        service.Clock.Advance(TimeSpan.FromHours(2));
        Assert.Equal(first.PlayerId, (await secondRun.Authentication.SignInAnonymouslyAsync()).PlayerId);
    }

    [Fact]
    public async Task Every_service_class_answers_and_fails_with_its_own_typed_reason()
    {
        await using var service = await TestService.StartAsync("sqlite", kestrel: true);
        using var host = Client(service);
        // Without its own folder the guest would pick up the host's cached session and be the same
        // player.
        using var guest = Client(service, folder: Directory.CreateTempSubdirectory("dunmarrow-online-").FullName);
        await host.Authentication.SignInAnonymouslyAsync();
        await guest.Authentication.SignInAnonymouslyAsync();

        // Room for one joining player: the guest takes it as connection 1, which is why the third
        // player gets AllocationFull below.
        var allocation = await host.Relay.CreateAllocationAsync(1);
        string code = await host.Relay.GetJoinCodeAsync(allocation.AllocationId);
        // The host fills one of the two seats and the guest the other. GameStatus is put in index
        // slot S1 because the query below filters on that slot; RelayKey carries the join code to
        // whoever joins.
        var lobby = await host.Lobbies.CreateLobbyAsync("Custom", 2, new() { ["RelayKey"] = new(code), ["GameStatus"] = new("Pubs", Index: IndexSlot.S1) });
        var listed = await guest.Lobbies.QueryLobbiesAsync(new([new(FilterField.S1, FilterOp.EQ, "Pubs")]));
        var joined = await guest.Lobbies.JoinLobbyByIdAsync(Assert.Single(listed).Id);
        // The code is read from the joined lobby, not from the local variable, so this proves the
        // whole path a joining game takes.
        var relay = RelayService.ClientData(await guest.Relay.JoinAllocationAsync(joined.Data["RelayKey"].Value!));
        await host.Lobbies.SendHeartbeatPingAsync(lobby.Id);

        Assert.Equal((allocation.AllocationId, 1UL, false), (relay.AllocationId, relay.ConnectionId, relay.IsHost));
        Assert.True(RelayService.HostData(allocation).IsHost);
        using var third = Client(service, folder: Directory.CreateTempSubdirectory("dunmarrow-online-").FullName);
        await third.Authentication.SignInAnonymouslyAsync();
        Assert.Equal(Reasons.LobbyFull, (await Assert.ThrowsAsync<LobbyServiceException>(() => third.Lobbies.JoinLobbyByIdAsync(lobby.Id))).Reason);
        // The same full lobby gives another reason here: joining by id names the lobby and gets
        // LobbyFull, while quick join finds nothing to offer.
        Assert.Equal(Reasons.NoOpenLobby, (await Assert.ThrowsAsync<LobbyServiceException>(() => third.Lobbies.QuickJoinLobbyAsync())).Reason);
        Assert.Equal(Reasons.AllocationFull, (await Assert.ThrowsAsync<RelayServiceException>(() => third.Relay.JoinAllocationAsync(code))).Reason);
        // The guest is a member of the lobby but did not create it, and membership alone does not
        // allow deleting it.
        Assert.Equal(Reasons.Forbidden, (await Assert.ThrowsAsync<LobbyServiceException>(() => guest.Lobbies.DeleteLobbyAsync(lobby.Id))).Reason);
        Assert.Equal(Reasons.JoinCodeNotFound, (await Assert.ThrowsAsync<RelayServiceException>(() => guest.Relay.JoinAllocationAsync("ZZZZZZ"))).Reason);

        await host.CloudSave.SaveAsync(new Dictionary<string, long> { ["COINS"] = 50 });
        // RANK was never saved, so this also shows that asking for a missing key does not fail the
        // load.
        Assert.Equal(50, (await host.CloudSave.LoadAsync(["COINS", "RANK"]))["COINS"]);
        Assert.Empty(await guest.CloudSave.LoadAsync(["COINS"]));
        // An empty key list is refused, not answered with an empty result.
        Assert.Equal(Reasons.InvalidRequest, (await Assert.ThrowsAsync<CloudSaveException>(() => host.CloudSave.LoadAsync([]))).Reason);

        await host.Leaderboards.AddPlayerScoreAsync("TOP_RANKS", 1234);
        // Ranks count from 0. The guest can read the board without being on it; only asking for
        // his own score fails.
        Assert.Equal(0, (await guest.Leaderboards.GetScoresAsync("TOP_RANKS", 0, 100)).Results.Single().Rank);
        Assert.Equal(Reasons.EntryNotFound, (await Assert.ThrowsAsync<LeaderboardException>(() => guest.Leaderboards.GetPlayerScoreAsync("TOP_RANKS"))).Reason);

        await guest.Lobbies.RemovePlayerAsync(lobby.Id, guest.Authentication.PlayerId!);
        await host.Lobbies.DeleteLobbyAsync(lobby.Id);
        Assert.Equal(Reasons.LobbyNotFound, (await Assert.ThrowsAsync<LobbyServiceException>(() => guest.Lobbies.GetLobbyAsync(lobby.Id))).Reason);
    }

    [Fact]
    public async Task The_platform_account_signs_in_links_and_posts_through_its_own_class()
    {
        await using var service = await TestService.StartAsync("sqlite", kestrel: true);
        using var game = Client(service);
        using var other = Client(service, folder: Directory.CreateTempSubdirectory("dunmarrow-online-").FullName);
        await game.Platform.CreateAccountAsync("anvil", "correct horse", "Anvil");
        await game.Platform.AuthenticateAsync("anvil", "correct horse");
        await game.Authentication.SignInAnonymouslyAsync();
        await other.Authentication.SignInAnonymouslyAsync();

        // A code works once, so each link attempt asks for a fresh one. The second attempt is
        // therefore refused for the account being taken, not for a used code.
        var info = await game.Authentication.LinkWithPlatformCodeAsync(await game.Platform.RequestServerSideAccessAsync());
        var taken = await Assert.ThrowsAsync<AuthenticationException>(async () =>
            await other.Authentication.LinkWithPlatformCodeAsync(await game.Platform.RequestServerSideAccessAsync()));
        var boards = await game.Platform.GetLeaderboardsAsync();
        // The score goes in under the platform session, and the board id comes from the service's
        // own list.
        await game.Platform.ReportScoreAsync(boards[1].Id, 4);

        Assert.Equal("Anvil", Assert.Single(info.Identities).DisplayName);
        Assert.Equal(Reasons.AccountAlreadyLinked, taken.Reason);
        Assert.Equal("Anvil", (await game.Platform.GetScoresAsync(boards[1].Id)).Results.Single().PlayerName);
        var wrong = await Assert.ThrowsAsync<PlatformAccountException>(() => game.Platform.AuthenticateAsync("anvil", "wrong password"));
        Assert.Equal(Reasons.InvalidCredentials, wrong.Reason);
    }

    [Fact]
    public async Task Refusals_are_never_retried_but_an_unreachable_service_is_tried_again_then_reported()
    {
        await using var service = await TestService.StartAsync("sqlite", kestrel: true);
        var counting = new CountingHandler();
        using var client = Client(service, handler: counting);
        await client.Authentication.SignInAnonymouslyAsync();
        // Read after signing in, so that the difference counts only the sends of the failing
        // lookup.
        int before = counting.Count;
        await Assert.ThrowsAsync<LobbyServiceException>(() => client.Lobbies.GetLobbyAsync("missing"));
        Assert.Equal(before + 1, counting.Count);

        int closedPort = FreePort();
        var unreachable = new CountingHandler();
        using var dead = new OnlineServices(new Uri($"http://127.0.0.1:{closedPort}"), dataFolder, new RetryPolicy(3, TimeSpan.FromMilliseconds(10)), unreachable);
        var failure = await Assert.ThrowsAsync<AuthenticationException>(() => dead.Authentication.SignInAnonymouslyAsync());
        // Status 0 means no HTTP answer ever came, and the count of 3 equals the policy's limit.
        Assert.Equal((Reasons.ServiceUnavailable, 0, 3), (failure.Reason, failure.Status, unreachable.Count));
    }

    [SkippableFact]
    public async Task A_short_database_outage_is_ridden_out_by_the_retries()
    {
        await using var database = await TestDatabase.CreateAsync("postgres");
        var real = new NpgsqlConnectionStringBuilder(database.Settings["Service:PostgresConnection"]);
        await using var proxy = new TcpProxy(new IPEndPoint(IPAddress.Loopback, real.Port));
        // Only the service goes through the proxy. The one-second connect timeout makes an attempt
        // during the outage fail quickly enough to be retried.
        var throughProxy = new NpgsqlConnectionStringBuilder(real.ConnectionString) { Port = proxy.Port, Timeout = 1 };
        await using var service = await TestService.StartAsync(database, kestrel: true,
            settings: new() { ["Service:PostgresConnection"] = throughProxy.ConnectionString });
        // Eight tries leave seven gaps, 700 ms even at a steady 100 ms, which outlasts the 400 ms
        // outage below.
        using var client = Client(service, retry: new RetryPolicy(8, TimeSpan.FromMilliseconds(100)));
        await client.Authentication.SignInAnonymouslyAsync();

        proxy.Down();
        // Not awaited yet: the save has to be under way while the proxy is down, and awaiting it
        // here would keep the outage going through every try.
        var save = client.CloudSave.SaveAsync(new Dictionary<string, long> { ["RANK"] = 7 });
        await Task.Delay(400);
        proxy.Up();
        await save;
        Assert.Equal(7, (await client.CloudSave.LoadAsync(["RANK"]))["RANK"]);
    }

    /// <summary>
    /// Port 0 lets the system pick a free port. The listener closes on return, so a connection to
    /// that port is refused.
    /// </summary>
    private static int FreePort()
    {
        using var probe = new TcpListener(IPAddress.Loopback, 0);
        probe.Start();
        return ((IPEndPoint)probe.LocalEndpoint).Port;
    }

    /// <summary>
    /// xUnit calls this after each test. A folder that cannot be deleted because of an IOException
    /// is left behind and does not fail the test.
    /// </summary>
    public void Dispose()
    {
        try
        {
            Directory.Delete(dataFolder, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
