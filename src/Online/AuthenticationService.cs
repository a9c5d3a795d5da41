using Dunmarrow.Contracts.Auth;

namespace Dunmarrow.Online;

/// <summary>
/// The anonymous sign-in service: a device account bound to a secret kept by <see cref="CredentialStore"/>,
/// sessions that are reused and refreshed, sign-in and linking with the platform account's one-time code,
/// the player's name and information, and sign-out.
/// </summary>
public sealed class AuthenticationService(ServiceConnection connection, CredentialStore credentials)
{
    private static OnlineException Fail(string reason, string message, int status, Exception? inner) =>
        new AuthenticationException(reason, message, status, inner);

    public bool IsSignedIn => connection.SessionToken is not null;

    public bool SessionTokenExists => credentials.SessionToken is not null;

    public string? PlayerId { get; private set; }

    public string? PlayerName { get; private set; }

    /// <summary>Signs in as this device's guest, reusing the cached session when it is still valid.</summary>
    public async Task<SessionResponse> SignInAnonymouslyAsync(CancellationToken cancellationToken = default)
    {
        if (credentials.SessionToken is { } cached)
        {
            try
            {
                return Keep(await connection.SendAsync<SessionResponse>(HttpMethod.Post, "/v1/auth/refresh", null, cached, Fail, cancellationToken));
            }
            catch (AuthenticationException e) when (e.Reason == Contracts.Errors.Reasons.InvalidSession)
            {
                // The cached session ran out; the device secret signs in afresh.
            }
        }
        var request = new AnonymousSignInRequest(credentials.DeviceSecret());
        return Keep(await connection.SendAsync<SessionResponse>(HttpMethod.Post, "/v1/auth/anonymous", request, null, Fail, cancellationToken));
    }

    /// <summary>A new token for the current session; the old one stops working.</summary>
    public async Task<SessionResponse> RefreshSessionAsync(CancellationToken cancellationToken = default) =>
        Keep(await connection.SendAsync<SessionResponse>(HttpMethod.Post, "/v1/auth/refresh", null, connection.SessionToken, Fail, cancellationToken));

    public async Task<SessionResponse> SignInWithPlatformCodeAsync(string code, CancellationToken cancellationToken = default) =>
        Keep(await connection.SendAsync<SessionResponse>(HttpMethod.Post, "/v1/auth/platform", new AuthCodeRequest(code), null, Fail, cancellationToken));

    /// <summary>Links the signed-in account; fails with "AccountAlreadyLinked" or "LinkLimitExceeded".</summary>
    public Task<PlayerInfo> LinkWithPlatformCodeAsync(string code, CancellationToken cancellationToken = default) =>
        connection.SendAsync<PlayerInfo>(HttpMethod.Post, "/v1/auth/link/platform", new AuthCodeRequest(code), connection.SessionToken, Fail, cancellationToken);

    public Task<PlayerInfo> GetPlayerInfoAsync(CancellationToken cancellationToken = default) =>
        connection.SendAsync<PlayerInfo>(HttpMethod.Get, "/v1/players/me", null, connection.SessionToken, Fail, cancellationToken);

    /// <summary>Renames the player; answers the stored name, with its "#" suffix.</summary>
    public async Task<string> UpdatePlayerNameAsync(string name, CancellationToken cancellationToken = default)
    {
        var answer = await connection.SendAsync<NameResponse>(HttpMethod.Put, "/v1/players/me/name", new RenameRequest(name),
            connection.SessionToken, Fail, cancellationToken);
        PlayerName = answer.Name;
        return answer.Name;
    }

    /// <summary>Ends the session on the service; the device secret stays, so the same guest can sign in again.</summary>
    public async Task SignOutAsync(CancellationToken cancellationToken = default)
    {
        string? token = connection.SessionToken;
        connection.SessionToken = null;
        credentials.SaveSession(null);
        PlayerId = PlayerName = null;
        if (token is not null)
            await connection.SendAsync<ServiceConnection.NoContent>(HttpMethod.Post, "/v1/auth/sign-out", null, token, Fail, cancellationToken);
    }

    private SessionResponse Keep(SessionResponse session)
    {
        connection.SessionToken = session.SessionToken;
        credentials.SaveSession(session.SessionToken);
        PlayerId = session.PlayerId;
        PlayerName = session.PlayerName;
        return session;
    }
}
