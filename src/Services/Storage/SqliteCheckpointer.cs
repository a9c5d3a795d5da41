using Microsoft.Data.Sqlite;

namespace Dunmarrow.Services.Storage;

/// <summary>
/// Copies the write-ahead log back into the database file on a thread of its own. Left to the writer,
/// every thousandth page would stall the write queue on a checkpoint and its flush to disk; a passive
/// checkpoint here takes no lock the writer needs, so writes keep committing while it runs. Under steady
/// reads and writes a passive checkpoint never catches up with the end of the log, so the log would only
/// grow (and every read get slower); past <see cref="MaxLogFrames"/> the writer is asked to restart it,
/// which waits only for the readers of the moment.
/// </summary>
public sealed class SqliteCheckpointer : IDisposable
{
    private static readonly TimeSpan Interval = TimeSpan.FromMilliseconds(200);
    private const long MaxLogFrames = 16_000;

    private readonly string connectionString;
    private readonly ManualResetEventSlim stop = new();
    private readonly Thread thread;
    private long commits;
    private volatile bool restartWanted;

    public SqliteCheckpointer(string connectionString)
    {
        this.connectionString = connectionString;
        thread = new Thread(Run) { IsBackground = true, Name = "SQLite checkpointer" };
        thread.Start();
    }

    /// <summary>Called by the writer after each commit: there is something to copy.</summary>
    public void Committed() => Interlocked.Increment(ref commits);

    /// <summary>Whether the writer should restart the log now, between two batches; asks once.</summary>
    public bool TakeRestart()
    {
        if (!restartWanted)
            return false;
        restartWanted = false;
        return true;
    }

    /// <summary>Copies what is left and starts the log from its beginning, on the writer's own connection.</summary>
    public static void Restart(SqliteConnection writer)
    {
        using var command = writer.CreateCommand();
        command.CommandText = "PRAGMA wal_checkpoint(RESTART);";
        command.ExecuteNonQuery();
    }

    private void Run()
    {
        long copied = 0;
        SqliteConnection? connection = null;
        while (!stop.Wait(Interval))
        {
            long now = Interlocked.Read(ref commits);
            if (now == copied)
                continue;
            try
            {
                connection ??= Open();
                using var command = connection.CreateCommand();
                command.CommandText = "PRAGMA wal_checkpoint(PASSIVE);";
                using (var result = command.ExecuteReader())
                {
                    // busy, frames in the log, frames copied
                    if (result.Read() && result.GetInt64(1) > MaxLogFrames)
                        restartWanted = true;
                }
                copied = now;
            }
            catch (SqliteException)
            {
                // A failed round (the disk, a backup holding a lock) is tried again on the next one; the log
                // only grows meanwhile, nothing is lost.
                connection?.Dispose();
                connection = null;
            }
        }
        connection?.Dispose();
    }

    private SqliteConnection Open()
    {
        var connection = new SqliteConnection(connectionString);
        connection.Open();
        return connection;
    }

    public void Dispose()
    {
        stop.Set();
        thread.Join();
        stop.Dispose();
    }
}
