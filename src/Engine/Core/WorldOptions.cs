namespace Dunmarrow.Engine;

public sealed class WorldOptions
{
    public string Name { get; init; } = "world";

    /// <summary>Folder for preferences, saves and the log; null keeps everything in memory.</summary>
    public string? DataDir { get; init; }

    public bool LogToStdout { get; init; }

    public int Seed { get; init; } = 1;
}
