/*
 * Saves and loads a player's numbers in the cloud_items table. Both paths check the keys first, so
 * a bad request fails before the database is used. A save then writes the set in one transaction
 * and checks the player's total at its end; a load is a single query.
 */
using Dapper;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Services.Http;
using Dunmarrow.Services.Storage;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.CloudSave;

/// <summary>Whole-number values under text keys, kept per player; a player reaches only his own.</summary>
public sealed class CloudSaveStore(Db db, TimeProvider clock, IOptions<ServiceOptions> options)
{
    private sealed record ItemRow(string ItemKey, long ItemValue);

    public async Task SaveAsync(string playerId, IReadOnlyDictionary<string, long> items, CancellationToken cancellationToken)
    {
        CheckKeys(items.Keys.ToList());
        int maxKeys = options.Value.CloudSaveMaxKeys;
        await db.InTransactionAsync(async (c, t) =>
        {
            long now = clock.NowMs();
            foreach (var (key, value) in items)
            {
                // An existing key is overwritten, so player and key together stay unique, which
                // LoadAsync relies on when it builds its dictionary.
                await c.ExecuteAsync(
                    """
                    INSERT INTO cloud_items (player_id, item_key, item_value, updated_at) VALUES (@playerId, @key, @value, @now)
                    ON CONFLICT (player_id, item_key) DO UPDATE SET item_value = excluded.item_value, updated_at = excluded.updated_at
                    """, new { playerId, key, value, now }, t);
            }
            // Counted after the writes, so overwritten keys are not counted twice. With a limit of
            // 3 and a, b and c stored, saving b and c still counts 3 and passes, while saving d
            // counts 4 and is refused.
            long count = await c.ExecuteScalarAsync<long>("SELECT COUNT(*) FROM cloud_items WHERE player_id = @playerId", new { playerId }, t);
            // Throwing rolls the whole set back: a save is kept entirely or not at all.
            if (count > maxKeys)
                throw Fail.Conflict(Reasons.KeyLimitExceeded, $"A player may keep at most {maxKeys} keys.");
            return 0;
        }, cancellationToken);
    }

    public async Task<Dictionary<string, long>> LoadAsync(string playerId, IReadOnlyCollection<string> keys, CancellationToken cancellationToken)
    {
        // Repeated keys count towards the request limit here, though the query below drops them.
        CheckKeys(keys);
        var rows = await db.RunAsync(c => c.QueryAsync<ItemRow>(
            $"SELECT item_key, item_value FROM cloud_items WHERE player_id = @playerId AND {db.Storage.InList("item_key", "keys")}",
            new { playerId, keys = keys.Distinct().ToArray() }), cancellationToken);
        // Keys without a stored value are simply absent, so the result may be smaller than the
        // request or empty.
        return rows.ToDictionary(r => r.ItemKey, r => r.ItemValue, StringComparer.Ordinal);
    }

    private void CheckKeys(IReadOnlyCollection<string> keys)
    {
        var o = options.Value;
        if (keys.Count is 0)
            throw Fail.Invalid("Name at least one key.");
        if (keys.Count > o.CloudSaveMaxKeysPerRequest)
            throw Fail.Invalid($"At most {o.CloudSaveMaxKeysPerRequest} keys may be sent at once.");
        foreach (string key in keys)
        {
            // The letters and digits are ASCII ones: "level-1.best" passes, while "é" or a space
            // is refused.
            if (key is null || key.Length < 1 || key.Length > o.CloudSaveMaxKeyLength
                || !key.All(ch => char.IsAsciiLetterOrDigit(ch) || ch is '_' or '-' or '.'))
                throw Fail.Invalid($"A key is 1 to {o.CloudSaveMaxKeyLength} letters, digits, '_', '-' or '.'.");
        }
    }
}
