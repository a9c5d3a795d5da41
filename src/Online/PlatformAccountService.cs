using Dunmarrow.Contracts.Leaderboards;
using Dunmarrow.Contracts.Platform;

namespace Dunmarrow.Online;

/// <summary>
/// The platform account ("Dunmarrow ID"): create, authenticate, one-time server codes for the back end,
/// and the account's own leaderboards. With a credential store the session is remembered between runs
/// (the token, enciphered; never the password).
/// </summary>
public sealed class PlatformAccountService(ServiceConnection connection, CredentialStore? credentials = null)
{
    private static OnlineException Fail(string reason, string message, int status, Exception? inner) =>
        new PlatformAccountException(reason, message, status, inner);

    public bool IsAuthenticated => connection.PlatformToken is not null;

    public string? DisplayName { get; private set; }

    public string? AccountId { get; private set; }

    public Task<PlatformAccountResponse> CreateAccountAsync(string username, string password, string displayName,
        CancellationToken cancellationToken = default) =>
        connection.SendAsync<PlatformAccountResponse>(HttpMethod.Post, "/v1/platform/accounts",
            new CreatePlatformAccountRequest(username, password, displayName), null, Fail, cancellationToken);

    public async Task<PlatformSessionResponse> AuthenticateAsync(string username, string password, CancellationToken cancellationToken = default)
    {
        var session = await connection.SendAsync<PlatformSessionResponse>(HttpMethod.Post, "/v1/platform/sessions",
            new PlatformSignInRequest(username, password), null, Fail, cancellationToken);
        connection.PlatformToken = session.Token;
        DisplayName = session.DisplayName;
        AccountId = session.AccountId;
        credentials?.SavePlatformSession(session.Token);
        return session;
    }

    /// <summary>
    /// Takes up the remembered session, if it is still valid; false when there is none or it ran out
    /// (then it is forgotten). Other failures (the service cannot be reached) are thrown and keep it.
    /// </summary>
    public async Task<bool> ResumeAsync(CancellationToken cancellationToken = default)
    {
        if (connection.PlatformToken is not null)
            return true;
        if (credentials?.PlatformToken is not { } token)
            return false;
        try
        {
            var account = await connection.SendAsync<PlatformAccountResponse>(HttpMethod.Get, "/v1/platform/me", null, token, Fail, cancellationToken);
            connection.PlatformToken = token;
            DisplayName = account.DisplayName;
            AccountId = account.AccountId;
            return true;
        }
        catch (PlatformAccountException e) when (e.Reason == Contracts.Errors.Reasons.InvalidSession)
        {
            credentials.SavePlatformSession(null);
            return false;
        }
    }

    /// <summary>A fresh one-time code for the back end (every call makes a new one), short-lived.</summary>
    public async Task<string> RequestServerSideAccessAsync(CancellationToken cancellationToken = default) =>
        (await connection.SendAsync<AuthCodeResponse>(HttpMethod.Post, "/v1/platform/auth-codes", null, connection.PlatformToken, Fail,
            cancellationToken)).Code;

    public async Task<IReadOnlyList<PlatformBoard>> GetLeaderboardsAsync(CancellationToken cancellationToken = default) =>
        (await connection.SendAsync<PlatformBoardsResponse>(HttpMethod.Get, "/v1/platform/leaderboards", null, connection.PlatformToken, Fail,
            cancellationToken)).Boards;

    public Task<LeaderboardEntry> ReportScoreAsync(string boardId, long score, CancellationToken cancellationToken = default) =>
        connection.SendAsync<LeaderboardEntry>(HttpMethod.Post, $"/v1/platform/leaderboards/{Uri.EscapeDataString(boardId)}/scores",
            new AddScoreRequest(score), connection.PlatformToken, Fail, cancellationToken);

    public Task<LeaderboardPage> GetScoresAsync(string boardId, int offset = 0, int limit = 10, CancellationToken cancellationToken = default) =>
        connection.SendAsync<LeaderboardPage>(HttpMethod.Get,
            $"/v1/platform/leaderboards/{Uri.EscapeDataString(boardId)}/scores?offset={offset}&limit={limit}", null, connection.PlatformToken, Fail,
            cancellationToken);

    public async Task SignOutAsync(CancellationToken cancellationToken = default)
    {
        string? token = connection.PlatformToken;
        connection.PlatformToken = null;
        DisplayName = AccountId = null;
        credentials?.SavePlatformSession(null);
        if (token is not null)
            await connection.SendAsync<ServiceConnection.NoContent>(HttpMethod.Delete, "/v1/platform/sessions/current", null, token, Fail,
                cancellationToken);
    }
}
