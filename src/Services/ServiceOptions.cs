namespace Dunmarrow.Services;

/// <summary>Settings of the service (configuration section "Service", or DUNMARROW_ environment variables).</summary>
public sealed class ServiceOptions
{
    /// <summary>"sqlite" (default) or "postgres".</summary>
    public string Database { get; set; } = "sqlite";

    /// <summary>Folder of the SQLite file; by default the user's data folder (on Linux ~/.local/share/Dunmarrow/service).</summary>
    public string DataDir { get; set; } =
        Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.LocalApplicationData, Environment.SpecialFolderOption.DoNotVerify),
            "Dunmarrow", "service");

    /// <summary>The PostgreSQL connection string, when <see cref="Database"/> is "postgres".</summary>
    public string? PostgresConnection { get; set; }

    public const int DefaultPostgresWriteQueues = 32;

    /// <summary>
    /// How many connections commit this instance's PostgreSQL writes, each in batches. Each queue runs its
    /// statements one after another, so the queues together bound the writes per second; the rest of the
    /// pool is left to the reads.
    /// </summary>
    public int PostgresWriteQueues { get; set; } = DefaultPostgresWriteQueues;

    public long MaxRequestBodyBytes { get; set; } = 64 * 1024;

    public TimeSpan SessionLifetime { get; set; } = TimeSpan.FromHours(1);

    /// <summary>
    /// How long after it ran out a player's session may still be exchanged for a new one: a remembered
    /// sign-in survives days away from the game, while a token that leaks stops working for every other call.
    /// </summary>
    public TimeSpan SessionRefreshWindow { get; set; } = TimeSpan.FromDays(30);

    /// <summary>How long a platform account stays signed in on a machine, as a platform keeps its players.</summary>
    public TimeSpan PlatformSessionLifetime { get; set; } = TimeSpan.FromDays(30);

    public TimeSpan AuthCodeLifetime { get; set; } = TimeSpan.FromMinutes(5);

    public TimeSpan LobbyTimeout { get; set; } = TimeSpan.FromSeconds(30);

    /// <summary>The longest an allocation lives, however busy; the relay frees idle ones much sooner.</summary>
    public TimeSpan AllocationLifetime { get; set; } = TimeSpan.FromHours(6);

    public TimeSpan SweepInterval { get; set; } = TimeSpan.FromSeconds(5);

    /// <summary>Requests per second allowed to one client address (burst twice that); 0 turns the limit off.</summary>
    public int RateLimitPerAddress { get; set; } = 100;

    /// <summary>Requests per second allowed to one signed-in player (burst twice that); 0 turns the limit off.</summary>
    public int RateLimitPerPlayer { get; set; } = 20;

    public int CloudSaveMaxKeys { get; set; } = 200;

    public int CloudSaveMaxKeysPerRequest { get; set; } = 50;

    public int CloudSaveMaxKeyLength { get; set; } = 64;

    /// <summary>Boards of the back end; empty means <see cref="DefaultLeaderboards"/>.</summary>
    public List<BoardOptions> Leaderboards { get; set; } = [];

    /// <summary>The platform account's four boards; empty means <see cref="DefaultPlatformLeaderboards"/>.</summary>
    public List<BoardOptions> PlatformLeaderboards { get; set; } = [];

    public static List<BoardOptions> DefaultLeaderboards() => [new() { Id = "TOP_RANKS", Name = "Top Ranks", Policy = ScorePolicy.Latest }];

    /// <summary>Top ranks, MVPs, kills and wins; each keeps a player's best.</summary>
    public static List<BoardOptions> DefaultPlatformLeaderboards() =>
    [
        new() { Id = "did_top_ranks", Name = "Top Ranks", Policy = ScorePolicy.Best },
        new() { Id = "did_mvps", Name = "MVPs", Policy = ScorePolicy.Best },
        new() { Id = "did_kills", Name = "Kills", Policy = ScorePolicy.Best },
        new() { Id = "did_wins", Name = "Wins", Policy = ScorePolicy.Best },
    ];
}

public enum ScorePolicy
{
    /// <summary>A new score replaces the old one.</summary>
    Latest,

    /// <summary>A new score counts only when it is higher.</summary>
    Best,
}

public sealed class BoardOptions
{
    public string Id { get; set; } = "";

    public string Name { get; set; } = "";

    public ScorePolicy Policy { get; set; } = ScorePolicy.Latest;
}
