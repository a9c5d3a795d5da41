namespace Dunmarrow.Contracts.Lobbies;

/// <summary>Who may read a data entry: everyone who can see the lobby, or only its players.</summary>
public enum DataVisibility
{
    Public,
    Member,
}

/// <summary>The searchable text fields of a lobby; an entry placed in one can be filtered on.</summary>
public enum IndexSlot
{
    S1 = 1,
    S2,
    S3,
    S4,
    S5,
}

/// <summary>One entry of a lobby's data map; a null value in an update removes the entry.</summary>
public sealed record DataEntry(string? Value, DataVisibility Visibility = DataVisibility.Public, IndexSlot? Index = null);

public sealed record LobbyPlayer(string Id, DateTimeOffset Joined);

public sealed record Lobby(
    string Id,
    string Name,
    string HostId,
    int MaxPlayers,
    int AvailableSlots,
    DateTimeOffset Created,
    DateTimeOffset LastUpdated,
    IReadOnlyList<LobbyPlayer> Players,
    IReadOnlyDictionary<string, DataEntry> Data);

public sealed record CreateLobbyRequest(string? Name, int MaxPlayers, Dictionary<string, DataEntry>? Data);

public sealed record UpdateLobbyRequest(Dictionary<string, DataEntry>? Data);

public enum FilterField
{
    S1 = 1,
    S2,
    S3,
    S4,
    S5,
    MaxPlayers,
    AvailableSlots,
}

public enum FilterOp
{
    EQ,
    NE,
    LT,
    LE,
    GT,
    GE,
}

public sealed record QueryFilter(FilterField Field, FilterOp Op, string? Value);

public sealed record QueryLobbiesRequest(List<QueryFilter>? Filters = null, bool NewestFirst = false, int? Limit = null);

public sealed record QuickJoinRequest(List<QueryFilter>? Filters = null);

public sealed record LobbyList(IReadOnlyList<Lobby> Results);
