/*
 * Brings a database to the newest schema on a single connection, whichever engine is behind it. It
 * takes the steps in their listed order and skips a version already in schema_migrations, so
 * running it again changes nothing.
 */
using Dapper;

namespace Dunmarrow.Services.Storage;

/// <summary>Applies the migrations not yet recorded in the database, each in its own transaction.</summary>
public static class MigrationRunner
{
    public static async Task ApplyAsync(IStorage storage, TimeProvider clock, CancellationToken cancellationToken)
    {
        await using var connection = await storage.OpenAsync(cancellationToken);
        await connection.ExecuteAsync(
            "CREATE TABLE IF NOT EXISTS schema_migrations (version BIGINT PRIMARY KEY, applied_at BIGINT NOT NULL)");
        foreach (var (version, sql) in Migrations.Steps)
        {
            await using var transaction = await connection.BeginTransactionAsync(cancellationToken);
            if (storage.MigrationLockSql is { } lockSql)
                await connection.ExecuteAsync(lockSql, transaction: transaction);
            // Counted only after the lock is held: an instance that waited for another then finds
            // its committed row, gets 1 and skips the step.
            long applied = await connection.ExecuteScalarAsync<long>(
                "SELECT COUNT(*) FROM schema_migrations WHERE version = @version", new { version }, transaction);
            if (applied == 0)
            {
                await connection.ExecuteAsync(sql, transaction: transaction);
                // Same transaction as the step, so a failure leaves neither the schema change nor
                // its row.
                await connection.ExecuteAsync(
                    "INSERT INTO schema_migrations (version, applied_at) VALUES (@version, @now)",
                    new { version, now = clock.GetUtcNow().ToUnixTimeMilliseconds() }, transaction);
            }
            await transaction.CommitAsync(cancellationToken);
        }
    }
}
