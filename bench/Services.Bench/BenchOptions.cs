/*
 * Turns the bench's command line into typed options, falling back to defaults for a small
 * SQLite-backed run; numbers are parsed culture-independently and malformed ones throw.
 */
namespace Dunmarrow.Services.Bench;

/// <summary>Command line of the API bench.</summary>
public sealed record BenchOptions(string Storage, string? Postgres, int Players, int Seconds, int OpenLobbies, double Rate, bool StorageOnly)
{
    public static BenchOptions Parse(string[] args)
    {
        // A name that is absent, or stands last with nothing after it, yields the fallback:
        // "--players 200" gives 200, a trailing "--players" gives 500.
        string Value(string name, string fallback)
        {
            int i = Array.IndexOf(args, name);
            return i >= 0 && i + 1 < args.Length ? args[i + 1] : fallback;
        }
        return new BenchOptions(
            Value("--storage", "sqlite"),
            Value("--postgres", Environment.GetEnvironmentVariable("DUNMARROW_TEST_POSTGRES") ?? "") is { Length: > 0 } pg ? pg : null,
            int.Parse(Value("--players", "500"), System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(Value("--seconds", "60"), System.Globalization.CultureInfo.InvariantCulture),
            int.Parse(Value("--lobbies", "10000"), System.Globalization.CultureInfo.InvariantCulture),
            double.Parse(Value("--rate", "10"), System.Globalization.CultureInfo.InvariantCulture),
            args.Contains("--storage-only"));
    }
}
