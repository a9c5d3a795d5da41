using Npgsql;

namespace Dunmarrow.Services.Tests.Fixtures;

/// <summary>
/// A database of its own for one test: a fresh SQLite folder, or a fresh database on the PostgreSQL
/// server named by DUNMARROW_TEST_POSTGRES (a test that needs it is skipped when that is not set).
/// </summary>
public sealed class TestDatabase : IAsyncDisposable
{
    public const string Variable = "DUNMARROW_TEST_POSTGRES";
    public const string NoPostgres = "skipped: no PostgreSQL (set " + Variable + ")";

    private readonly string? dropName;

    private TestDatabase(string storage, Dictionary<string, string?> settings, string? dropName)
    {
        Storage = storage;
        Settings = settings;
        this.dropName = dropName;
    }

    public static readonly TheoryData<string> Storages = new() { "sqlite", "postgres" };

    public static string? PostgresServer => Environment.GetEnvironmentVariable(Variable) is { Length: > 0 } value ? value : null;

    public string Storage { get; }

    /// <summary>The service settings that point at this database.</summary>
    public Dictionary<string, string?> Settings { get; }

    public static async Task<TestDatabase> CreateAsync(string storage)
    {
        if (storage == "sqlite")
        {
            string dir = Directory.CreateTempSubdirectory("dunmarrow-svc-").FullName;
            return new TestDatabase(storage, new() { ["Service:Database"] = "sqlite", ["Service:DataDir"] = dir }, null);
        }
        Skip.If(PostgresServer is null, NoPostgres);
        string name = "dunmarrow_test_" + Guid.NewGuid().ToString("N");
        await using (var admin = new NpgsqlConnection(PostgresServer))
        {
            await admin.OpenAsync();
            await using var create = new NpgsqlCommand($"CREATE DATABASE {name}", admin);
            await create.ExecuteNonQueryAsync();
        }
        string connection = new NpgsqlConnectionStringBuilder(PostgresServer) { Database = name }.ConnectionString;
        return new TestDatabase(storage, new() { ["Service:Database"] = "postgres", ["Service:PostgresConnection"] = connection }, name);
    }

    public async ValueTask DisposeAsync()
    {
        if (dropName is null)
        {
            try
            {
                Directory.Delete(Settings["Service:DataDir"]!, recursive: true);
            }
            catch (IOException)
            {
                // A file still held open is left to the temp folder's cleaning.
            }
            return;
        }
        NpgsqlConnection.ClearAllPools();
        await using var admin = new NpgsqlConnection(PostgresServer);
        await admin.OpenAsync();
        await using var drop = new NpgsqlCommand($"DROP DATABASE IF EXISTS {dropName} WITH (FORCE)", admin);
        await drop.ExecuteNonQueryAsync();
    }
}
