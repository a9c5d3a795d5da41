/*
 * Turns each lobby operation into one HTTP request under /v1/lobbies. The public methods choose
 * the verb, path and body, and the private Send adds the session token and the error factory
 * before passing them to the shared ServiceConnection. No lobby state is kept here: callers hold
 * the returned Lobby and pass its id back in.
 */
using Dunmarrow.Contracts.Lobbies;

namespace Dunmarrow.Online;

/// <summary>The lobby service: create, query, quick-join, join, get, update data, heartbeat, delete, remove a player.</summary>
public sealed class LobbyService(ServiceConnection connection)
{
    /// <summary>
    /// Given to SendAsync as the error factory, so a failed lobby call can be caught as
    /// LobbyServiceException, apart from the other services' failures.
    /// </summary>
    private static OnlineException Fail(string reason, string message, int status, Exception? inner) =>
        new LobbyServiceException(reason, message, status, inner);

    public Task<Lobby> CreateLobbyAsync(string name, int maxPlayers, Dictionary<string, DataEntry>? data = null,
        CancellationToken cancellationToken = default) =>
        Send<Lobby>(HttpMethod.Post, "/v1/lobbies", new CreateLobbyRequest(name, maxPlayers, data), cancellationToken);

    /// <summary>Lobbies with room, oldest first unless asked otherwise; no options lists them all up to the default limit.</summary>
    public async Task<IReadOnlyList<Lobby>> QueryLobbiesAsync(QueryLobbiesRequest? options = null, CancellationToken cancellationToken = default) =>
        (await Send<LobbyList>(HttpMethod.Post, "/v1/lobbies/query", options ?? new QueryLobbiesRequest(), cancellationToken)).Results;

    /// <summary>
    /// Null filters go into the request as null, whereas QueryLobbiesAsync replaces null options
    /// with a default request.
    /// </summary>
    public Task<Lobby> QuickJoinLobbyAsync(List<QueryFilter>? filters = null, CancellationToken cancellationToken = default) =>
        Send<Lobby>(HttpMethod.Post, "/v1/lobbies/quick-join", new QuickJoinRequest(filters), cancellationToken);

    public Task<Lobby> JoinLobbyByIdAsync(string lobbyId, CancellationToken cancellationToken = default) =>
        Send<Lobby>(HttpMethod.Post, $"/v1/lobbies/{Id(lobbyId)}/join", null, cancellationToken);

    public Task<Lobby> GetLobbyAsync(string lobbyId, CancellationToken cancellationToken = default) =>
        Send<Lobby>(HttpMethod.Get, $"/v1/lobbies/{Id(lobbyId)}", null, cancellationToken);

    /// <summary>Sets the given entries; an entry with a null value is removed. The host alone may do this.</summary>
    public Task<Lobby> UpdateLobbyAsync(string lobbyId, Dictionary<string, DataEntry> data, CancellationToken cancellationToken = default) =>
        Send<Lobby>(HttpMethod.Patch, $"/v1/lobbies/{Id(lobbyId)}", new UpdateLobbyRequest(data), cancellationToken);

    /// <summary>
    /// NoContent stands for an answer without a body, so completion of the task is the only sign of
    /// success.
    /// </summary>
    public Task SendHeartbeatPingAsync(string lobbyId, CancellationToken cancellationToken = default) =>
        Send<ServiceConnection.NoContent>(HttpMethod.Post, $"/v1/lobbies/{Id(lobbyId)}/heartbeat", null, cancellationToken);

    public Task DeleteLobbyAsync(string lobbyId, CancellationToken cancellationToken = default) =>
        Send<ServiceConnection.NoContent>(HttpMethod.Delete, $"/v1/lobbies/{Id(lobbyId)}", null, cancellationToken);

    public Task RemovePlayerAsync(string lobbyId, string playerId, CancellationToken cancellationToken = default) =>
        Send<ServiceConnection.NoContent>(HttpMethod.Delete, $"/v1/lobbies/{Id(lobbyId)}/players/{Id(playerId)}", null, cancellationToken);

    /// <summary>
    /// The token is read from the connection on each call, so a sign-in or refresh takes effect
    /// from the next request without rebuilding this service. It is null after sign-out.
    /// </summary>
    private Task<T> Send<T>(HttpMethod method, string path, object? body, CancellationToken cancellationToken) =>
        connection.SendAsync<T>(method, path, body, connection.SessionToken, Fail, cancellationToken);

    /// <summary>
    /// Escaping keeps an id within its own path segment: "a/b" becomes "a%2Fb" instead of adding a
    /// level to the route. A null id throws here, straight from the public call and before a
    /// request is sent, not through the returned task.
    /// </summary>
    private static string Id(string id) => Uri.EscapeDataString(id);
}
