/*
 * Stores lobbies, their players and the link to a relay allocation, and keeps three things in
 * step: the rows of lobby_players, the player_count of the lobby, and the slot columns copied from
 * its data. Writes that touch several rows run in one transaction. Reads go through ViewsAsync,
 * which joins players to lobbies and hides private data from outsiders. Liveness is judged against
 * LiveSince in the queries themselves, so an expired lobby can still have a row until SweepAsync
 * removes it.
 */
using System.Data.Common;
using Dapper;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Services.Allocations;
using Dunmarrow.Services.Http;
using Dunmarrow.Services.Storage;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.Lobbies;

/// <summary>
/// Lobbies and their players. A lobby lives while its host heartbeats; one that missed its timeout is
/// treated as gone at once and swept later together with the relay allocation its data names.
/// </summary>
public sealed class LobbyStore(Db db, TimeProvider clock, IOptions<ServiceOptions> options)
{
    /// <summary>
    /// Dapper fills the record through its constructor, so the parameters must follow Columns in
    /// order, name and type.
    /// </summary>
    private sealed record LobbyRow(string Id, string Name, string HostId, long MaxPlayers, long PlayerCount, string Data,
        string? AllocationId, long CreatedAt, long UpdatedAt);

    /// <summary>A lobby's row with one of its players (none only for a lobby without players).</summary>
    private sealed record LobbyMemberRow(string Id, string Name, string HostId, long MaxPlayers, long PlayerCount, string Data,
        string? AllocationId, long CreatedAt, long UpdatedAt, string? MemberId, long? MemberJoinedAt)
    {
        public LobbyRow Lobby => new(Id, Name, HostId, MaxPlayers, PlayerCount, Data, AllocationId, CreatedAt, UpdatedAt);
    }

    private IStorage storage => db.Storage;

    /// <summary>
    /// The VALUES list in CreateAsync follows this order too, so a new column must be added there
    /// and in both records.
    /// </summary>
    private const string Columns = "id, name, host_id, max_players, player_count, data, allocation_id, created_at, updated_at";

    /// <summary>
    /// The instant after which a heartbeat must lie. With now at 100,000 ms and a timeout of 30 s
    /// it is 70,000: a beat at 70,001 is live, one at 70,000 is expired. Reads use &gt; and the
    /// sweep &lt;=, so a lobby is one or the other.
    /// </summary>
    private long LiveSince => clock.NowMs() - (long)options.Value.LobbyTimeout.TotalMilliseconds;

    public async Task<Lobby> CreateAsync(string hostId, CreateLobbyRequest request, CancellationToken cancellationToken)
    {
        // The request is checked before the transaction begins, so a bad one costs no database
        // work.
        string name = LobbyRules.Name(request.Name);
        int maxPlayers = LobbyRules.Size(request.MaxPlayers);
        var data = LobbyRules.Merge(new Dictionary<string, DataEntry>(), request.Data);
        string id = Guid.NewGuid().ToString("N");
        await db.InTransactionAsync(id, async (c, t) =>
        {
            long now = clock.NowMs();
            string?[] s = LobbyRules.Slots(data);
            // No earlier allocation exists for a new lobby, hence null.
            string? allocation = await AllocationNamedAsync(c, t, hostId, data, null);
            await c.ExecuteAsync(
                $"""
                INSERT INTO lobbies ({Columns}, s1, s2, s3, s4, s5, heartbeat_at)
                VALUES (@id, @name, @hostId, @maxPlayers, 1, @json, @allocation, @now, @now, @s1, @s2, @s3, @s4, @s5, @now)
                """, new { id, name, hostId, maxPlayers, json = LobbyJson.Write(data), allocation, now, s1 = s[0], s2 = s[1], s3 = s[2], s4 = s[3], s5 = s[4] }, t);
            // The host is a player as well; this row is the one that player_count 1 stands for in
            // the insert above.
            return await c.ExecuteAsync("INSERT INTO lobby_players (lobby_id, player_id, joined_at) VALUES (@id, @hostId, @now)", new { id, hostId, now }, t);
        }, cancellationToken);
        return await GetAsync(id, hostId, cancellationToken);
    }

    public Task<Lobby> GetAsync(string lobbyId, string viewerId, CancellationToken cancellationToken) =>
        db.RunAsync(c => ViewAsync(c, null, lobbyId, viewerId), cancellationToken);

    public Task<IReadOnlyList<Lobby>> QueryAsync(string viewerId, QueryLobbiesRequest request, CancellationToken cancellationToken)
    {
        var (where, order, parameters) = LobbyQuery.Build(request.Filters, request.NewestFirst, request.Limit, LiveSince);
        return db.RunAsync(c => ViewsAsync(c, $"SELECT {Columns} FROM lobbies {where}", order, parameters, viewerId), cancellationToken);
    }

    /// <summary>Joins the oldest lobby that matches the filters and still has room.</summary>
    public async Task<Lobby> QuickJoinAsync(string playerId, QuickJoinRequest request, CancellationToken cancellationToken)
    {
        // Takes up to ten candidates. If all of them fill up or expire in the meantime, the answer
        // is that no lobby is open, even if an eleventh would match. A lobby the player is already
        // in can be among them, and joining it returns it.
        var candidates = await QueryAsync(playerId, new QueryLobbiesRequest(request.Filters, false, 10), cancellationToken);
        foreach (var candidate in candidates)
        {
            try
            {
                return await JoinAsync(playerId, candidate.Id, cancellationToken);
            }
            catch (ServiceException e) when (e.Reason is Reasons.LobbyFull or Reasons.LobbyNotFound)
            {
                // Filled or expired since the search: try the next one.
            }
        }
        throw Fail.NotFound(Reasons.NoOpenLobby, "No open lobby matches the filters.");
    }

    /// <summary>
    /// AlreadyIn counts as success, so a repeated join returns the lobby and does not fail.
    /// </summary>
    private enum JoinOutcome { Joined, AlreadyIn, Full, Gone }

    public async Task<Lobby> JoinAsync(string playerId, string lobbyId, CancellationToken cancellationToken)
    {
        // The usual refusals are answers of the unit, not exceptions: it runs among other writes in the queue.
        var outcome = await db.InTransactionAsync(lobbyId, async (c, t) =>
        {
            long now = clock.NowMs();
            // The player's row goes in first. No row is added when the lobby is gone or expired,
            // or when the player is already there; the check that follows tells the two apart.
            int added = await c.ExecuteAsync(
                """
                INSERT INTO lobby_players (lobby_id, player_id, joined_at)
                SELECT @lobbyId, @playerId, @now WHERE EXISTS (SELECT 1 FROM lobbies WHERE id = @lobbyId AND heartbeat_at > @liveSince)
                ON CONFLICT DO NOTHING
                """, new { lobbyId, playerId, now, liveSince = LiveSince }, t);
            if (added == 0)
                return await IsLiveAsync(c, t, lobbyId) ? JoinOutcome.AlreadyIn : JoinOutcome.Gone;
            // Test and increment are one statement, so two joins cannot both take the last place:
            // at 3 of 4 the first makes it 4, and the second changes no row.
            int taken = await c.ExecuteAsync(
                "UPDATE lobbies SET player_count = player_count + 1, updated_at = @now WHERE id = @lobbyId AND player_count < max_players",
                new { lobbyId, now }, t);
            if (taken == 1)
                return JoinOutcome.Joined;
            // Full is returned and not thrown, so the transaction is not undone; the row added
            // above has to be removed by hand to match player_count.
            await c.ExecuteAsync("DELETE FROM lobby_players WHERE lobby_id = @lobbyId AND player_id = @playerId", new { lobbyId, playerId }, t);
            return JoinOutcome.Full;
        }, cancellationToken);
        return outcome switch
        {
            JoinOutcome.Full => throw Fail.Conflict(Reasons.LobbyFull, "The lobby is full."),
            JoinOutcome.Gone => throw Fail.NotFound(Reasons.LobbyNotFound, "There is no lobby with that id."),
            _ => await GetAsync(lobbyId, playerId, cancellationToken),
        };
    }

    public async Task<Lobby> UpdateAsync(string playerId, string lobbyId, UpdateLobbyRequest request, CancellationToken cancellationToken)
    {
        // An update that raced another on a second instance is merged again onto what that one wrote.
        for (int attempt = 1; !await TryUpdateAsync(playerId, lobbyId, request, cancellationToken); attempt++)
        {
            // Reached after a failed attempt, so five are made before giving up. Refusals such as
            // a missing lobby or a caller who is not the host are thrown from the attempt and end
            // the loop at once.
            if (attempt == 5)
                throw new ServiceException(StatusCodes.Status503ServiceUnavailable, Reasons.ServiceUnavailable, "The lobby keeps changing; send the update again.");
        }
        return await GetAsync(lobbyId, playerId, cancellationToken);
    }

    /// <summary>
    /// Reads the row, merges the changes in memory and writes back on condition that data still
    /// equals the text that was read. False means another write came between or the lobby vanished;
    /// in the latter case the next attempt throws not found.
    /// </summary>
    private Task<bool> TryUpdateAsync(string playerId, string lobbyId, UpdateLobbyRequest request, CancellationToken cancellationToken) =>
        db.InTransactionAsync(lobbyId, async (c, t) =>
        {
            var row = await HostedRowAsync(c, t, lobbyId, playerId);
            var data = LobbyRules.Merge(LobbyJson.Read(row.Data), request.Data);
            // The slot columns are derived from the merged data and written with it, so searches
            // match what the data says.
            string?[] s = LobbyRules.Slots(data);
            string? allocation = await AllocationNamedAsync(c, t, playerId, data, row.AllocationId);
            return await c.ExecuteAsync(
                """
                UPDATE lobbies SET data = @json, allocation_id = @allocation, updated_at = @now, s1 = @s1, s2 = @s2, s3 = @s3, s4 = @s4, s5 = @s5
                WHERE id = @lobbyId AND data = @old
                """, new { json = LobbyJson.Write(data), allocation, now = clock.NowMs(), s1 = s[0], s2 = s[1], s3 = s[2], s4 = s[3], s5 = s[4], lobbyId, old = row.Data }, t) == 1;
        }, cancellationToken);

    public async Task HeartbeatAsync(string playerId, string lobbyId, CancellationToken cancellationToken)
    {
        // One statement checks host and liveness and sets the time. A lobby past its timeout is
        // not matched, so a late heartbeat cannot revive it.
        int beat = await db.WriteAsync(lobbyId, c => c.ExecuteAsync(
            "UPDATE lobbies SET heartbeat_at = @now WHERE id = @lobbyId AND host_id = @playerId AND heartbeat_at > @liveSince",
            new { lobbyId, playerId, now = clock.NowMs(), liveSince = LiveSince }), cancellationToken);
        // Nothing was updated; this read is made for its exceptions, which tell a missing lobby
        // from a caller who is not its host.
        if (beat == 0)
            await db.RunAsync(c => HostedRowAsync(c, null, lobbyId, playerId), cancellationToken);
    }

    public Task DeleteAsync(string playerId, string lobbyId, CancellationToken cancellationToken) =>
        db.InTransactionAsync(lobbyId, async (c, t) =>
        {
            var row = await HostedRowAsync(c, t, lobbyId, playerId);
            return await RemoveLobbyAsync(c, t, row.Id, row.AllocationId);
        }, cancellationToken);

    /// <summary>A player leaves, or the host removes him. The host leaving ends the lobby, since the relay session is his.</summary>
    public async Task RemovePlayerAsync(string callerId, string lobbyId, string playerId, CancellationToken cancellationToken)
    {
        // A lobby's host never changes, so who may remove whom is settled before the write.
        var row = await db.RunAsync(c => LiveRowAsync(c, null, lobbyId), cancellationToken);
        // Players may remove themselves, and the host may remove anyone.
        if (callerId != playerId && callerId != row.HostId)
            throw Fail.Forbidden("Only the host may remove another player.");
        await db.InTransactionAsync(lobbyId, async (c, t) =>
        {
            // Compares the player to be removed, not the caller, with the host, so this is the
            // case of the host leaving.
            if (playerId == row.HostId)
                return await RemoveLobbyAsync(c, t, row.Id, row.AllocationId);
            int removed = await c.ExecuteAsync("DELETE FROM lobby_players WHERE lobby_id = @lobbyId AND player_id = @playerId", new { lobbyId, playerId }, t);
            // The count falls only if a row was deleted, so removing a player twice, or one who
            // was not in the lobby, leaves it unchanged.
            if (removed == 1)
            {
                await c.ExecuteAsync("UPDATE lobbies SET player_count = player_count - 1, updated_at = @now WHERE id = @lobbyId",
                    new { lobbyId, now = clock.NowMs() }, t);
            }
            return removed;
        }, cancellationToken);
    }

    /// <summary>Removes every lobby whose host stopped heartbeating, and frees its relay allocation.</summary>
    public Task<int> SweepAsync(CancellationToken cancellationToken) =>
        db.InTransactionAsync(async (c, t) =>
        {
            // Dapper fills the tuple by position, so the column order matters here.
            var expired = (await c.QueryAsync<(string Id, string? AllocationId)>(
                "SELECT id, allocation_id FROM lobbies WHERE heartbeat_at <= @liveSince", new { liveSince = LiveSince }, t)).ToList();
            foreach (var (id, allocation) in expired)
                await RemoveLobbyAsync(c, t, id, allocation);
            return expired.Count;
        }, cancellationToken);

    /// <summary>
    /// Runs inside the caller's transaction, so players, lobby and allocation go together. The
    /// result is the number of lobby rows deleted, 0 if it was gone already.
    /// </summary>
    private static async Task<int> RemoveLobbyAsync(DbConnection c, DbTransaction t, string lobbyId, string? allocationId)
    {
        await c.ExecuteAsync("DELETE FROM lobby_players WHERE lobby_id = @lobbyId", new { lobbyId }, t);
        int removed = await c.ExecuteAsync("DELETE FROM lobbies WHERE id = @lobbyId", new { lobbyId }, t);
        if (allocationId is not null)
            await AllocationStore.FreeAsync(c, t, allocationId);
        return removed;
    }

    /// <summary>The host's allocation whose join code is one of the data's values, or the one named before.</summary>
    private async Task<string?> AllocationNamedAsync(DbConnection c, DbTransaction t, string hostId,
        IReadOnlyDictionary<string, DataEntry> data, string? previous)
    {
        // Values are tried whatever their key is; those that normalise to null are no codes and
        // are dropped by OfType.
        string[] codes = data.Values.Select(e => JoinCodes.Normalise(e.Value)).OfType<string>().Distinct().ToArray();
        // Data without a code keeps the earlier link, so the allocation is still freed with the
        // lobby after its code has been taken out of the data.
        if (codes.Length == 0)
            return previous;
        // The owner condition keeps a host from linking another player's allocation by publishing
        // its code, which would free it when this lobby ends.
        string? found = await c.QueryFirstOrDefaultAsync<string?>(
            $"SELECT id FROM relay_allocations WHERE owner_id = @hostId AND {storage.InList("join_code", "codes")}", new { hostId, codes }, t);
        return found ?? previous;
    }

    private async Task<bool> IsLiveAsync(DbConnection c, DbTransaction t, string lobbyId) =>
        await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM lobbies WHERE id = @lobbyId AND heartbeat_at > @liveSince",
            new { lobbyId, liveSince = LiveSince }, t) == 1;

    /// <summary>
    /// An expired lobby gives the same not-found answer as an unknown id, even while its row still
    /// exists.
    /// </summary>
    private async Task<LobbyRow> LiveRowAsync(DbConnection c, DbTransaction? t, string lobbyId) =>
        await c.QuerySingleOrDefaultAsync<LobbyRow>(
            $"SELECT {Columns} FROM lobbies WHERE id = @lobbyId AND heartbeat_at > @liveSince", new { lobbyId, liveSince = LiveSince }, t)
        ?? throw Fail.NotFound(Reasons.LobbyNotFound, "There is no lobby with that id.");

    /// <summary>
    /// Existence is checked before the host, so a lobby that is gone gives 404 and not 403.
    /// </summary>
    private async Task<LobbyRow> HostedRowAsync(DbConnection c, DbTransaction? t, string lobbyId, string playerId)
    {
        var row = await LiveRowAsync(c, t, lobbyId);
        return row.HostId == playerId ? row : throw Fail.Forbidden("Only the lobby's host may do that.");
    }

    /// <summary>
    /// Goes through ViewsAsync with a query for one id, so a single lobby is shaped and filtered
    /// like those of a search.
    /// </summary>
    private async Task<Lobby> ViewAsync(DbConnection c, DbTransaction? t, string lobbyId, string viewerId)
    {
        var views = await ViewsAsync(c, $"SELECT {Columns} FROM lobbies WHERE id = @lobbyId AND heartbeat_at > @liveSince", "id",
            new { lobbyId, liveSince = LiveSince }, viewerId, t);
        return views.Count == 1 ? views[0] : throw Fail.NotFound(Reasons.LobbyNotFound, "There is no lobby with that id.");
    }

    /// <summary>
    /// The lobbies that <paramref name="chosen"/> (a SELECT of the lobby columns) picks, in <paramref name="order"/>, each
    /// with its players: one statement, so one trip to the database.
    /// </summary>
    private static async Task<IReadOnlyList<Lobby>> ViewsAsync(DbConnection c, string chosen, string order, object parameters, string viewerId,
        DbTransaction? t = null)
    {
        // The outer query sorts again because a join need not keep the order of its subquery. The
        // order passed in must be unique per lobby, as those ending in id are; otherwise the rows
        // of two lobbies could interleave and be split below. The LEFT JOIN keeps a lobby without
        // players, with null member columns.
        var rows = await c.QueryAsync<LobbyMemberRow>(
            $"""
            SELECT l.*, p.player_id AS member_id, p.joined_at AS member_joined_at
            FROM ({chosen}) l LEFT JOIN lobby_players p ON p.lobby_id = l.id
            ORDER BY {order}, p.joined_at, p.player_id
            """, parameters, t);
        // A lobby's rows come one after another, its players in the order they joined.
        var views = new List<Lobby>();
        var members = new List<LobbyPlayer>();
        LobbyMemberRow? current = null;
        foreach (var row in rows)
        {
            // A change of id closes the previous lobby: rows A, A, B yield A with two players when
            // B is reached.
            if (current is not null && row.Id != current.Id)
            {
                views.Add(View(current.Lobby, members, viewerId));
                // A new list, because the old one has been handed to the finished lobby.
                members = [];
            }
            current = row;
            if (row is { MemberId: { } id, MemberJoinedAt: { } joined })
                members.Add(new LobbyPlayer(id, Clock.FromMs(joined)));
        }
        // The last lobby has no following row to close it, so it is added here; with no rows at
        // all the result is empty.
        if (current is not null)
            views.Add(View(current.Lobby, members, viewerId));
        return views;
    }

    private static Lobby View(LobbyRow row, List<LobbyPlayer> members, string viewerId)
    {
        // Members see the whole data map, others the entries marked Public, so the same lobby can
        // look different to two viewers.
        bool member = members.Any(m => m.Id == viewerId);
        var data = LobbyJson.Read(row.Data)
            .Where(e => member || e.Value.Visibility == DataVisibility.Public)
            .ToDictionary(e => e.Key, e => e.Value, StringComparer.Ordinal);
        // Free places are computed, not stored: a maximum of 4 with 3 players gives 1.
        return new Lobby(row.Id, row.Name, row.HostId, (int)row.MaxPlayers, (int)(row.MaxPlayers - row.PlayerCount),
            Clock.FromMs(row.CreatedAt), Clock.FromMs(row.UpdatedAt),
            members, data);
    }
}
