/*
 * Maps the lobby routes onto LobbyStore. Handlers take the player's id from the session through
 * Caller and pass it on; the rules on who may do what, and what a lobby may hold, are applied
 * below this layer. Calls that change a lobby's content or players answer with the lobby as it
 * then stands, while heartbeat, delete and player removal answer 204 without a body.
 */
using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Services.Http;

namespace Dunmarrow.Services.Lobbies;

/// <summary>Lobbies: create, query, quick-join, join, get, update data, heartbeat, delete, remove a player.</summary>
public static class LobbyEndpoints
{
    public static void MapLobbies(this IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/lobbies", Create);
        // A POST although it reads, because the filters travel in the request body.
        app.MapPost("/v1/lobbies/query", Query);
        app.MapPost("/v1/lobbies/quick-join", QuickJoin);
        app.MapPost("/v1/lobbies/{lobbyId}/join", Join);
        app.MapGet("/v1/lobbies/{lobbyId}", Get);
        app.MapPatch("/v1/lobbies/{lobbyId}", Update);
        app.MapPost("/v1/lobbies/{lobbyId}/heartbeat", Heartbeat);
        app.MapDelete("/v1/lobbies/{lobbyId}", Delete);
        app.MapDelete("/v1/lobbies/{lobbyId}/players/{playerId}", RemovePlayer);
    }

    private static Task<Lobby> Create(HttpContext context, CreateLobbyRequest request, LobbyStore lobbies, CancellationToken ct) =>
        lobbies.CreateAsync(Caller.PlayerId(context), request, ct);

    /// <summary>
    /// The caller's id does not narrow the search; it decides which data entries of the found
    /// lobbies are shown.
    /// </summary>
    private static async Task<LobbyList> Query(HttpContext context, QueryLobbiesRequest request, LobbyStore lobbies, CancellationToken ct) =>
        new(await lobbies.QueryAsync(Caller.PlayerId(context), request, ct));

    private static Task<Lobby> QuickJoin(HttpContext context, QuickJoinRequest request, LobbyStore lobbies, CancellationToken ct) =>
        lobbies.QuickJoinAsync(Caller.PlayerId(context), request, ct);

    private static Task<Lobby> Join(HttpContext context, string lobbyId, LobbyStore lobbies, CancellationToken ct) =>
        lobbies.JoinAsync(Caller.PlayerId(context), lobbyId, ct);

    /// <summary>
    /// GetAsync takes the lobby id first and the player second, the reverse of the other store
    /// calls here. Both are strings, so the compiler would not notice a swap.
    /// </summary>
    private static Task<Lobby> Get(HttpContext context, string lobbyId, LobbyStore lobbies, CancellationToken ct) =>
        lobbies.GetAsync(lobbyId, Caller.PlayerId(context), ct);

    private static Task<Lobby> Update(HttpContext context, string lobbyId, UpdateLobbyRequest request, LobbyStore lobbies, CancellationToken ct) =>
        lobbies.UpdateAsync(Caller.PlayerId(context), lobbyId, request, ct);

    private static async Task<IResult> Heartbeat(HttpContext context, string lobbyId, LobbyStore lobbies, CancellationToken ct)
    {
        // Throws for a lobby that is gone or hosted by somebody else, so 204 is not reached then.
        await lobbies.HeartbeatAsync(Caller.PlayerId(context), lobbyId, ct);
        return Results.NoContent();
    }

    private static async Task<IResult> Delete(HttpContext context, string lobbyId, LobbyStore lobbies, CancellationToken ct)
    {
        await lobbies.DeleteAsync(Caller.PlayerId(context), lobbyId, ct);
        return Results.NoContent();
    }

    /// <summary>
    /// Here playerId, from the route, is the one to be removed and the session's player is the one
    /// asking; they are equal when a player leaves by himself.
    /// </summary>
    private static async Task<IResult> RemovePlayer(HttpContext context, string lobbyId, string playerId, LobbyStore lobbies, CancellationToken ct)
    {
        await lobbies.RemovePlayerAsync(Caller.PlayerId(context), lobbyId, playerId, ct);
        return Results.NoContent();
    }
}
