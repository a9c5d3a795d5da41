namespace Dunmarrow.Contracts.Leaderboards;

public sealed record AddScoreRequest(double Score);

/// <summary>One board entry; rank 0 is the first place.</summary>
public sealed record LeaderboardEntry(string PlayerId, string PlayerName, int Rank, double Score, DateTimeOffset UpdatedAt);

public sealed record LeaderboardPage(IReadOnlyList<LeaderboardEntry> Results, int Offset, int Limit, int Total);
