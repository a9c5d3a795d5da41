/*
 * Signs players in by a device secret, a platform code or an earlier session token, and serves
 * their own record. Each way of signing in ends in PlayerStore.NewSessionAsync, which receives
 * null for a fresh session or the hash of the token being replaced. For a platform code,
 * PlatformStore first consumes it, and IdentityStore then finds, creates or links the player. The
 * remaining handlers take the player's id from the session.
 */
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Auth;
using Dunmarrow.Services.Http;
using Dunmarrow.Services.Platform;

namespace Dunmarrow.Services.Players;

/// <summary>Sign-in: anonymous device accounts, sessions, the platform code, linking, and the player's own record.</summary>
public static class AuthEndpoints
{
    public static void MapAuth(this IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/auth/anonymous", SignInAnonymously);
        app.MapPost("/v1/auth/refresh", Refresh);
        app.MapPost("/v1/auth/sign-out", SignOut);
        app.MapPost("/v1/auth/platform", SignInWithPlatform);
        app.MapPost("/v1/auth/link/platform", LinkWithPlatform);
        app.MapGet("/v1/players/me", Me);
        app.MapPut("/v1/players/me/name", Rename);
    }

    private static async Task<SessionResponse> SignInAnonymously(AnonymousSignInRequest request, PlayerStore players, CancellationToken ct)
    {
        // The game draws the secret from a strong random source; a short one would be guessable.
        if (request.DeviceSecret is not { Length: >= 22 and <= 200 } secret)
            throw Fail.Invalid("The device secret must be 22 to 200 characters.");
        // Only the hash of the prefixed secret is passed on as the device's key. Changing the
        // prefix would give every device a different key.
        string playerId = await players.PlayerForDeviceAsync(Secrets.Hash("device:" + secret), ct);
        return await players.NewSessionAsync(playerId, null, ct);
    }

    /// <summary>
    /// A new token for a session still valid or run out within the refresh window; the old token stops
    /// working at once.
    /// </summary>
    private static async Task<SessionResponse> Refresh(HttpContext context, PlayerStore players, CancellationToken ct)
    {
        // A session that is still live already has its id and token hash on the caller, so it is
        // renewed without reading the header. A platform caller does not match and falls through.
        if (Caller.Of(context) is { Kind: CallerKind.Player } live)
            return await players.NewSessionAsync(live.Id, live.TokenHash, ct);
        string? token = SessionMiddleware.BearerToken(context);
        // Only a token with the player session prefix and at most 100 characters is hashed, so a
        // platform session token cannot be exchanged for a player session here.
        string hash = token is { Length: <= 100 } && token.StartsWith(Secrets.SessionPrefix, StringComparison.Ordinal) ? Secrets.Hash(token) : "";
        string playerId = await players.RefreshablePlayerAsync(hash, ct)
            ?? throw Fail.Unauthorized(Reasons.InvalidSession, "Sign in first: the session token is missing, too old or signed out.");
        return await players.NewSessionAsync(playerId, hash, ct);
    }

    private static async Task<IResult> SignOut(HttpContext context, PlayerStore players, CancellationToken ct)
    {
        // Called for its check, which the use of Caller.Of below depends on.
        Caller.PlayerId(context);
        await players.EndSessionAsync(Caller.Of(context)!.TokenHash, ct);
        return Results.NoContent();
    }

    private static async Task<SessionResponse> SignInWithPlatform(AuthCodeRequest request, PlatformStore platform, IdentityStore identities,
        PlayerStore players, CancellationToken ct)
    {
        // The code is spent from here on; if a later step fails, the client needs a new one to try
        // again.
        var (accountId, displayName) = await platform.ConsumeCodeAsync(request.Code, ct);
        string playerId = await identities.PlayerForAccountAsync(accountId, displayName, ct);
        return await players.NewSessionAsync(playerId, null, ct);
    }

    private static async Task<PlayerInfo> LinkWithPlatform(HttpContext context, AuthCodeRequest request, PlatformStore platform,
        IdentityStore identities, PlayerStore players, CancellationToken ct)
    {
        // Checked before the code is consumed, so a request without a player session does not use
        // up the code. A link refused by LinkAsync does.
        string playerId = Caller.PlayerId(context);
        var (accountId, _) = await platform.ConsumeCodeAsync(request.Code, ct);
        await identities.LinkAsync(playerId, accountId, ct);
        return await players.InfoAsync(playerId, ct);
    }

    private static Task<PlayerInfo> Me(HttpContext context, PlayerStore players, CancellationToken ct) =>
        players.InfoAsync(Caller.PlayerId(context), ct);

    private static async Task<NameResponse> Rename(HttpContext context, RenameRequest request, PlayerStore players, CancellationToken ct)
    {
        string playerId = Caller.PlayerId(context);
        // Check returns the name to use, or null with the reason in problem. The response carries
        // what RenameAsync returns, not the text of the request.
        string name = PlayerNames.Check(request.Name, out string problem) ?? throw Fail.Invalid(problem);
        return new NameResponse(await players.RenameAsync(playerId, name, ct));
    }
}
