/*
 * Keeps relay allocations and their joined players in two tables, relay_allocations and
 * relay_connections. A host's create writes the row, his join code is added on request, and a
 * guest's join looks up that code and assigns a connection id. The relay node fetches the same
 * row's key through AllocationSource, so both sides can work from one allocation key. Expired rows
 * count as absent in the lookups for owner, join code and relay node, even while they are still
 * stored.
 */
using System.Buffers.Binary;
using System.Data.Common;
using Dapper;
using Dunmarrow.Contracts.Allocations;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Relay;
using Dunmarrow.Services.Http;
using Dunmarrow.Services.Relay;
using Dunmarrow.Services.Storage;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.Allocations;

/// <summary>
/// Relay allocations: made for a host on this instance's relay node, joined by code from any instance.
/// Each connection learns only its own key, derived from the allocation's key, which stays here.
/// </summary>
public sealed class AllocationStore(Db db, TimeProvider clock, RelayAddress relay, IOptions<ServiceOptions> options)
{
    public const int MaxConnections = 100;

    /// <summary>
    /// Port and MaxConnections are read as 64-bit numbers and cast to int where they are handed on.
    /// </summary>
    private sealed record AllocationRow(string Id, string OwnerId, string NodeId, string Address, long Port, string AllocationKey,
        long MaxConnections, long ExpiresAt);

    /// <summary>
    /// Listed in the order of AllocationRow's parameters; change the two together.
    /// </summary>
    private const string Columns = "id, owner_id, node_id, address, port, allocation_key, max_connections, expires_at";

    /// <summary>
    /// Stores the allocation with next_connection at 1, the id the first guest will get, and
    /// without a join code, which JoinCodeAsync fills in later.
    /// </summary>
    public async Task<Allocation> CreateAsync(string ownerId, int maxConnections, CancellationToken cancellationToken)
    {
        if (maxConnections is < 1 or > MaxConnections)
            throw Fail.Invalid($"An allocation holds 1 to {MaxConnections} connections.");
        // The id is stored as text in Guid's default form, and the lookups by Guid format it the
        // same way, so the strings must keep matching.
        var id = Guid.NewGuid();
        byte[] key = RelayKeys.NewAllocationKey();
        var expires = clock.GetUtcNow() + options.Value.AllocationLifetime;
        await db.WriteAsync(id.ToString(), c => c.ExecuteAsync(
            """
            INSERT INTO relay_allocations (id, owner_id, node_id, address, port, allocation_key, max_connections, next_connection, created_at, expires_at)
            VALUES (@id, @ownerId, @node, @address, @port, @key, @maxConnections, 1, @now, @expires)
            """, new
            {
                id = id.ToString(), ownerId, node = relay.NodeId, address = relay.Address, port = relay.Port,
                key = Convert.ToBase64String(key), maxConnections, now = clock.NowMs(), expires = expires.ToUnixTimeMilliseconds(),
            }), cancellationToken);
        // The host gets the reserved connection id and its derived key without a row in
        // relay_connections, so he does not use up one of maxConnections.
        ulong host = RelayKeys.HostConnectionId;
        return new Allocation(id, relay.NodeId, relay.Address, relay.Port, IdBytes(id), host, RelayKeys.ConnectionKey(key, host),
            ConnectionData(host), expires);
    }

    /// <summary>The allocation's join code, made on the first request and the same on every later one.</summary>
    public async Task<string> JoinCodeAsync(string ownerId, Guid allocationId, CancellationToken cancellationToken)
    {
        // Ownership is checked once, before the loop; the allocation can still be freed between
        // this check and the write.
        var row = await OwnedAsync(ownerId, allocationId, cancellationToken);
        for (int attempt = 0; ; attempt++)
        {
            string candidate = JoinCodes.New();
            try
            {
                string? code = await db.WriteAsync(row.Id, async c =>
                {
                    // The condition on NULL makes a second request keep the first code: the update
                    // then changes nothing, and the select below returns what is stored rather
                    // than the candidate.
                    await c.ExecuteAsync("UPDATE relay_allocations SET join_code = @candidate WHERE id = @id AND join_code IS NULL",
                        new { candidate, id = row.Id });
                    return await c.QuerySingleOrDefaultAsync<string?>("SELECT join_code FROM relay_allocations WHERE id = @id", new { id = row.Id });
                }, cancellationToken);
                // Null means the row has gone since the ownership check.
                return code ?? throw Fail.NotFound(Reasons.AllocationNotFound, "The allocation was freed.");
            }
            catch (DbException e) when (attempt < 4 && !db.Storage.IsUnavailable(e))
            {
                // Another allocation holds the drawn code; draw again.
            }
        }
    }

    public async Task<JoinAllocation> JoinAsync(string playerId, string? joinCode, CancellationToken cancellationToken)
    {
        // Done before the database is touched: " ab2c3d " becomes "AB2C3D", while "AB0C3D" is
        // refused because 0 is not in the alphabet.
        string code = JoinCodes.Normalise(joinCode)
            ?? throw Fail.Invalid($"A join code is {JoinCodes.Length} letters and digits.");
        // Lookup, counter and connection row share one transaction, so a failure after the counter
        // moved does not use up a connection id.
        return await db.InTransactionAsync(code, async (c, t) =>
        {
            // An expired allocation gives the same answer as an unknown code.
            var row = await c.QuerySingleOrDefaultAsync<AllocationRow>(
                $"SELECT {Columns} FROM relay_allocations WHERE join_code = @code AND expires_at > @now", new { code, now = clock.NowMs() }, t)
                ?? throw Fail.NotFound(Reasons.JoinCodeNotFound, "No allocation has that join code.");
            ulong connection = await ConnectionOfAsync(c, t, row, playerId);
            byte[] key = Convert.FromBase64String(row.AllocationKey);
            var id = Guid.Parse(row.Id);
            // The guest receives his own key and data, and of the host just the connection data,
            // not the host's key.
            return new JoinAllocation(id, row.NodeId, row.Address, (int)row.Port, IdBytes(id), connection,
                RelayKeys.ConnectionKey(key, connection), ConnectionData(connection), ConnectionData(RelayKeys.HostConnectionId));
        }, cancellationToken);
    }

    public async Task DeleteAsync(string ownerId, Guid allocationId, CancellationToken cancellationToken)
    {
        // Called for its exceptions; the row is not needed. An expired allocation ends here as not
        // found.
        await OwnedAsync(ownerId, allocationId, cancellationToken);
        await FreeAsync(allocationId.ToString(), cancellationToken);
    }

    /// <summary>
    /// Makes no ownership or expiry check, since the relay node also frees idle allocations through
    /// it; a player's request goes through DeleteAsync.
    /// </summary>
    public Task FreeAsync(string allocationId, CancellationToken cancellationToken) =>
        db.InTransactionAsync(allocationId, async (c, t) => await FreeAsync(c, t, allocationId), cancellationToken);

    /// <summary>
    /// Works in the caller's transaction, so the connection rows and the allocation go together.
    /// Returns the count of allocation rows deleted, 0 when it was already gone.
    /// </summary>
    public static async Task<int> FreeAsync(DbConnection c, DbTransaction t, string allocationId)
    {
        await c.ExecuteAsync("DELETE FROM relay_connections WHERE allocation_id = @allocationId", new { allocationId }, t);
        return await c.ExecuteAsync("DELETE FROM relay_allocations WHERE id = @allocationId", new { allocationId }, t);
    }

    /// <summary>The keys the relay node <paramref name="nodeId"/> needs for a live allocation it carries.</summary>
    public Task<RelayAllocationKeys?> KeysAsync(Guid allocationId, string nodeId, CancellationToken cancellationToken) =>
        db.RunAsync(async c =>
        {
            // Matching the node id as well keeps a node from getting keys for an allocation
            // carried by another; that case gives null, as an expired one does.
            var row = await c.QuerySingleOrDefaultAsync<AllocationRow>(
                $"SELECT {Columns} FROM relay_allocations WHERE id = @id AND node_id = @nodeId AND expires_at > @now",
                new { id = allocationId.ToString(), nodeId, now = clock.NowMs() });
            return row is null ? null : new RelayAllocationKeys(allocationId, Convert.FromBase64String(row.AllocationKey),
                (int)row.MaxConnections, Clock.FromMs(row.ExpiresAt));
        }, cancellationToken);

    /// <summary>A joining player keeps his connection id when he joins again; a new player takes the next free one.</summary>
    private static async Task<ulong> ConnectionOfAsync(DbConnection c, DbTransaction t, AllocationRow row, string playerId)
    {
        long? existing = await c.QuerySingleOrDefaultAsync<long?>(
            "SELECT connection_id FROM relay_connections WHERE allocation_id = @id AND player_id = @playerId", new { id = row.Id, playerId }, t);
        // Looked up before the counter is touched, so a player who rejoins gets his old id even
        // when the allocation is full.
        if (existing is { } known)
            return (ulong)known;
        // The check and the increment are one statement, so two guests cannot draw the same id.
        // RETURNING sees the raised value, hence the minus 1. With max_connections 2 the guests
        // get 1 and 2, the counter stands at 3, and a third guest matches no row and is refused as
        // full.
        long? next = await c.QuerySingleOrDefaultAsync<long?>(
            """
            UPDATE relay_allocations SET next_connection = next_connection + 1
            WHERE id = @id AND next_connection <= max_connections RETURNING next_connection - 1
            """, new { id = row.Id }, t)
            ?? throw Fail.Conflict(Reasons.AllocationFull, "Every connection of the allocation is taken.");
        await c.ExecuteAsync("INSERT INTO relay_connections (allocation_id, player_id, connection_id) VALUES (@id, @playerId, @next)",
            new { id = row.Id, playerId, next }, t);
        return (ulong)next.Value;
    }

    /// <summary>
    /// A missing or expired allocation is reported as not found before the owner is compared, so a
    /// stranger is told "forbidden" just for a live one.
    /// </summary>
    private async Task<AllocationRow> OwnedAsync(string ownerId, Guid allocationId, CancellationToken cancellationToken)
    {
        var row = await db.RunAsync(c => c.QuerySingleOrDefaultAsync<AllocationRow>(
            $"SELECT {Columns} FROM relay_allocations WHERE id = @id AND expires_at > @now", new { id = allocationId.ToString(), now = clock.NowMs() }),
            cancellationToken) ?? throw Fail.NotFound(Reasons.AllocationNotFound, "There is no live allocation with that id.");
        return row.OwnerId == ownerId ? row : throw Fail.Forbidden("Only the allocation's host may do that.");
    }

    /// <summary>
    /// Big-endian gives the bytes in the order of the id's text form; the default ToByteArray would
    /// reverse the bytes within the first three groups.
    /// </summary>
    private static byte[] IdBytes(Guid id) => id.ToByteArray(bigEndian: true);

    /// <summary>A connection's data: its connection id as eight big-endian bytes.</summary>
    private static byte[] ConnectionData(ulong connectionId)
    {
        byte[] data = new byte[8];
        // Connection 1 becomes 00 00 00 00 00 00 00 01.
        BinaryPrimitives.WriteUInt64BigEndian(data, connectionId);
        return data;
    }
}
