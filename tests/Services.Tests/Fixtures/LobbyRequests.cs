/*
 * Builds the create-lobby body and the matching search filters that the lobby tests share, and
 * posts them through an Api client, which hands back the parsed reply. Quick fills the slots S1
 * and S2 that WaitingOf filters on, so the two must change together.
 */
using Dunmarrow.Contracts.Lobbies;

namespace Dunmarrow.Services.Tests.Fixtures;

/// <summary>Lobby requests as the game makes them.</summary>
public static class LobbyRequests
{
    public static CreateLobbyRequest Quick(string build = "123456", string status = "Waiting", int maxPlayers = 6) => new("QuickLobby", maxPlayers, new()
    {
        ["RelayKey"] = new("0"),
        ["BuildDateKey"] = new(build + "x", Index: IndexSlot.S2),
        ["GameMode"] = new("Free For All"),
        ["GameStatus"] = new(status, Index: IndexSlot.S1),
    });

    /// <summary>
    /// Takes the bare build and adds the same "x" as Quick does: "123456" looks for "123456x".
    /// </summary>
    public static List<QueryFilter> WaitingOf(string build) =>
    [
        new(FilterField.S2, FilterOp.EQ, build + "x"),
        new(FilterField.S1, FilterOp.EQ, "Waiting"),
    ];

    public static async Task<Lobby> CreateAsync(this Api host, CreateLobbyRequest? request = null) =>
        (await host.PostAsync("/v1/lobbies", request ?? Quick())).As<Lobby>();

    public static async Task<IReadOnlyList<Lobby>> QueryAsync(this Api player, QueryLobbiesRequest? request = null) =>
        (await player.PostAsync("/v1/lobbies/query", request ?? new QueryLobbiesRequest())).As<LobbyList>().Results;
}
