/*
 * Keeps players, their device bindings, sessions and names in SQL tables through Dapper. A device
 * sign-in resolves a secret hash to a player id, creating player and binding together when there
 * is none; NewSessionAsync then turns a player id into a session. Secrets and tokens are looked up
 * by hash, and the plain token appears only in the SessionResponse. Ending a session deletes its
 * row, which also ends any refresh, because RefreshablePlayerAsync reads the same table. Times are
 * stored as Unix milliseconds taken from the injected clock.
 */
using System.Data.Common;
using Dapper;
using Dunmarrow.Contracts.Auth;
using Dunmarrow.Services.Http;
using Dunmarrow.Services.Storage;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.Players;

/// <summary>Back-end players: device accounts, sessions, names and linked identities.</summary>
public sealed class PlayerStore(Db db, TimeProvider clock, IOptions<ServiceOptions> options)
{
    /// <summary>
    /// Filled from SELECT * on players. Dapper's default mapping matches the constructor parameters
    /// to the result columns by count and order, so a change to the table's columns needs the same
    /// change here.
    /// </summary>
    private sealed record PlayerRow(string Id, string Name, string NameSuffix, long CreatedAt);

    private sealed record IdentityRow(string Provider, string Subject, string DisplayName);

    /// <summary>The player bound to a device secret; the first sign-in of a device creates one.</summary>
    public async Task<string> PlayerForDeviceAsync(string secretHash, CancellationToken cancellationToken) =>
        await db.RunAsync(c => c.QuerySingleOrDefaultAsync<string?>(
            "SELECT player_id FROM device_credentials WHERE secret_hash = @secretHash", new { secretHash }), cancellationToken)
        ?? await NewDevicePlayerAsync(secretHash, cancellationToken);

    private Task<string> NewDevicePlayerAsync(string secretHash, CancellationToken cancellationToken) =>
        db.InTransactionAsync(async (c, t) =>
        {
            // Looked up again inside the transaction, since another request may have bound the
            // device after the caller's first read.
            string? existing = await c.QuerySingleOrDefaultAsync<string?>(
                "SELECT player_id FROM device_credentials WHERE secret_hash = @secretHash", new { secretHash }, t);
            if (existing is not null)
                return existing;
            // A null name fails PlayerNames.Check, so the player gets a drawn one.
            string playerId = await CreatePlayerAsync(c, t, null);
            // The row count decides who won: 1 means this call bound the device, 0 means the
            // secret hash was already there and the conflict clause left it alone.
            int inserted = await c.ExecuteAsync(
                """
                INSERT INTO device_credentials (secret_hash, player_id, created_at) VALUES (@secretHash, @playerId, @now)
                ON CONFLICT (secret_hash) DO NOTHING
                """, new { secretHash, playerId, now = clock.NowMs() }, t);
            if (inserted == 1)
                return playerId;
            // Another instance bound the device first: drop the player made here and take that one.
            await c.ExecuteAsync("DELETE FROM players WHERE id = @playerId", new { playerId }, t);
            return await c.QuerySingleAsync<string>(
                "SELECT player_id FROM device_credentials WHERE secret_hash = @secretHash", new { secretHash }, t);
        }, cancellationToken);

    /// <summary>A new player named <paramref name="name"/> when that is a valid name, else a drawn one.</summary>
    public async Task<string> CreatePlayerAsync(DbConnection connection, DbTransaction transaction, string? name)
    {
        // Runs on the caller's connection and transaction, so the player exists for others only
        // once the caller commits. " Raven " is stored as "Raven", while "A#B" is refused and
        // replaced by a drawn word.
        string id = Guid.NewGuid().ToString("N");
        await connection.ExecuteAsync(
            "INSERT INTO players (id, name, name_suffix, created_at) VALUES (@id, @name, @suffix, @now)",
            new { id, name = PlayerNames.Check(name, out _) ?? PlayerNames.NewBase(), suffix = PlayerNames.NewSuffix(), now = clock.NowMs() },
            transaction);
        return id;
    }

    /// <summary>
    /// A non-null replacedTokenHash swaps that session for the new one; null only adds a session
    /// and leaves the player's others in place.
    /// </summary>
    public async Task<SessionResponse> NewSessionAsync(string playerId, string? replacedTokenHash, CancellationToken cancellationToken)
    {
        string token = Secrets.NewToken(Secrets.SessionPrefix);
        var expires = clock.GetUtcNow() + options.Value.SessionLifetime;
        const string insert = "INSERT INTO sessions (token_hash, player_id, expires_at) VALUES (@hash, @playerId, @expires)";
        var session = new { hash = Secrets.Hash(token), playerId, expires = expires.ToUnixTimeMilliseconds() };
        // A new sign-in is one statement, which needs no transaction around it.
        if (replacedTokenHash is null)
        {
            await db.WriteAsync(c => c.ExecuteAsync(insert, session), cancellationToken);
        }
        else
        {
            // Delete and insert share a transaction, so a failed insert does not cost the player
            // the old session. A hash that matches no row deletes nothing and the new session is
            // still made.
            await db.InTransactionAsync(async (c, t) =>
            {
                await c.ExecuteAsync("DELETE FROM sessions WHERE token_hash = @replacedTokenHash", new { replacedTokenHash }, t);
                return await c.ExecuteAsync(insert, session, t);
            }, cancellationToken);
        }
        string name = await db.RunAsync(async c =>
        {
            var player = await c.QuerySingleAsync<PlayerRow>("SELECT * FROM players WHERE id = @playerId", new { playerId });
            return PlayerNames.Full(player.Name, player.NameSuffix);
        }, cancellationToken);
        return new SessionResponse(playerId, name, token, expires);
    }

    /// <summary>The player of a session that ran out no longer ago than the refresh window; null otherwise.</summary>
    public Task<string?> RefreshablePlayerAsync(string tokenHash, CancellationToken cancellationToken) =>
        db.RunAsync(c => c.QuerySingleOrDefaultAsync<string?>(
            "SELECT player_id FROM sessions WHERE token_hash = @tokenHash AND expires_at > @oldest",
            new { tokenHash, oldest = (clock.GetUtcNow() - options.Value.SessionRefreshWindow).ToUnixTimeMilliseconds() }), cancellationToken);

    /// <summary>
    /// A hash without a session deletes no row and is not an error.
    /// </summary>
    public Task EndSessionAsync(string tokenHash, CancellationToken cancellationToken) =>
        db.WriteAsync(c => c.ExecuteAsync("DELETE FROM sessions WHERE token_hash = @tokenHash", new { tokenHash }), cancellationToken);

    public Task<PlayerInfo> InfoAsync(string playerId, CancellationToken cancellationToken) =>
        db.RunAsync(async c =>
        {
            var player = await c.QuerySingleAsync<PlayerRow>("SELECT * FROM players WHERE id = @playerId", new { playerId });
            // The inner join leaves out an identity whose subject has no row in platform_accounts,
            // as that is where the display name comes from. The oldest link comes first.
            var identities = await c.QueryAsync<IdentityRow>(
                """
                SELECT i.provider, i.subject, a.display_name FROM player_identities i
                JOIN platform_accounts a ON a.id = i.subject
                WHERE i.player_id = @playerId ORDER BY i.created_at
                """, new { playerId });
            return new PlayerInfo(player.Id, PlayerNames.Full(player.Name, player.NameSuffix), Clock.FromMs(player.CreatedAt),
                identities.Select(i => new LinkedIdentity(i.Provider, i.Subject, i.DisplayName)).ToList());
        }, cancellationToken);

    /// <summary>
    /// Stores the name exactly as passed, so callers need to hand in the result of
    /// PlayerNames.Check. RETURNING fetches the untouched suffix in the same statement:
    /// "Anvil#4821" renamed to "Raven" gives "Raven#4821". An unknown player id returns no row and
    /// QuerySingleAsync throws.
    /// </summary>
    public Task<string> RenameAsync(string playerId, string name, CancellationToken cancellationToken) =>
        db.WriteAsync(async c =>
        {
            string suffix = await c.QuerySingleAsync<string>(
                "UPDATE players SET name = @name WHERE id = @playerId RETURNING name_suffix", new { name, playerId });
            return PlayerNames.Full(name, suffix);
        }, cancellationToken);

    /// <summary>Display names of players, for boards and lobbies.</summary>
    public static string NameSql(string playerIdColumn) =>
        $"(SELECT p.name || '#' || p.name_suffix FROM players p WHERE p.id = {playerIdColumn})";
}
