/*
 * Ties players to platform accounts through player_identities, where the subject is the account
 * id. Both public methods look the account up and then insert within one transaction, and the
 * helpers take that connection and transaction so they work inside it. The lookup alone does not
 * settle the matter: the table's own constraints do, and InsertAsync reports a refusal as false,
 * which each caller must handle.
 */
using Dapper;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Platform;
using Dunmarrow.Services.Http;
using Dunmarrow.Services.Storage;

namespace Dunmarrow.Services.Players;

/// <summary>Links between back-end players and platform accounts: one account per player, one player per account.</summary>
public sealed class IdentityStore(Db db, PlayerStore players, TimeProvider clock)
{
    /// <summary>
    /// Part of every stored link and every lookup, so a different value would leave existing links
    /// unfound.
    /// </summary>
    private const string Provider = PlatformProviders.DunmarrowId;

    /// <summary>The player of a platform account; its first back-end sign-in makes one, named after the account.</summary>
    public Task<string> PlayerForAccountAsync(string accountId, string displayName, CancellationToken cancellationToken) =>
        db.InTransactionAsync(async (c, t) =>
        {
            string? existing = await FindAsync(c, t, accountId);
            if (existing is not null)
                return existing;
            // Created in the same transaction as its link, so the two are committed together.
            string playerId = await players.CreatePlayerAsync(c, t, displayName);
            if (await InsertAsync(c, t, accountId, playerId))
                return playerId;
            // The account was linked elsewhere after the lookup above, since a player made just
            // now has no link of its own. The surplus player is removed and the one already linked
            // is returned, so both sign-ins end up with the same player.
            await c.ExecuteAsync("DELETE FROM players WHERE id = @playerId", new { playerId }, t);
            return (await FindAsync(c, t, accountId))!;
        }, cancellationToken);

    public Task LinkAsync(string playerId, string accountId, CancellationToken cancellationToken) =>
        db.InTransactionAsync(async (c, t) =>
        {
            string? owner = await FindAsync(c, t, accountId);
            // Repeating an existing link succeeds without a change. The 0 and 1 only give the
            // transaction a result; callers see a plain Task.
            if (owner == playerId)
                return 0;
            if (owner is not null)
                throw Fail.Conflict(Reasons.AccountAlreadyLinked, "This platform account is already linked with another player.");
            if (!await InsertAsync(c, t, accountId, playerId))
            {
                // A refused insert does not say which side was taken, so the account is looked up
                // again. If a player linked with account A asks for an unlinked account B, B still
                // has no owner, so the player's own link is the obstacle. If B now has an owner,
                // another request got there first.
                throw await FindAsync(c, t, accountId) is null
                    ? Fail.Conflict(Reasons.LinkLimitExceeded, "This player is already linked with another platform account.")
                    : Fail.Conflict(Reasons.AccountAlreadyLinked, "This platform account is already linked with another player.");
            }
            return 1;
        }, cancellationToken);

    /// <summary>
    /// Null means the account has no link yet.
    /// </summary>
    private static Task<string?> FindAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction t, string accountId) =>
        c.QuerySingleOrDefaultAsync<string?>(
            "SELECT player_id FROM player_identities WHERE provider = @Provider AND subject = @accountId", new { Provider, accountId }, t);

    /// <summary>False when the account or the player already has a link of this provider.</summary>
    private async Task<bool> InsertAsync(System.Data.Common.DbConnection c, System.Data.Common.DbTransaction t, string accountId, string playerId) =>
        await c.ExecuteAsync(
            """
            INSERT INTO player_identities (provider, subject, player_id, created_at) VALUES (@Provider, @accountId, @playerId, @now)
            ON CONFLICT DO NOTHING
            """, new { Provider, accountId, playerId, now = clock.NowMs() }, t) == 1;
}
