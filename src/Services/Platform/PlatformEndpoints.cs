/*
 * Maps the platform account's HTTP routes onto PlatformStore for accounts, sessions and codes, and
 * onto BoardCatalog and ScoreStore for the boards. Sign-up and sign-in need no session; the other
 * handlers start from Caller.PlatformAccountId, and some call it for its check alone and drop the
 * id. Input rules run here, before the store is called, because the store does not repeat them.
 */
using Dunmarrow.Contracts.Leaderboards;
using Dunmarrow.Contracts.Platform;
using Dunmarrow.Services.Http;
using Dunmarrow.Services.Leaderboards;

namespace Dunmarrow.Services.Platform;

/// <summary>The platform account ("Dunmarrow ID"): sign-up, authenticate, server codes and its own four boards.</summary>
public static class PlatformEndpoints
{
    public static void MapPlatform(this IEndpointRouteBuilder app)
    {
        app.MapPost("/v1/platform/accounts", Create);
        app.MapPost("/v1/platform/sessions", Authenticate);
        app.MapDelete("/v1/platform/sessions/current", SignOut);
        app.MapGet("/v1/platform/me", Me);
        app.MapPost("/v1/platform/auth-codes", NewCode);
        app.MapGet("/v1/platform/leaderboards", Boards);
        app.MapPost("/v1/platform/leaderboards/{boardId}/scores", ReportScore);
        app.MapGet("/v1/platform/leaderboards/{boardId}/scores", Scores);
    }

    private static Task<PlatformAccountResponse> Create(CreatePlatformAccountRequest request, PlatformStore platform, CancellationToken ct)
    {
        // The ?? chain stops at the first check that returns a message, so a username of "ab" with
        // a 5-character password reports only the username.
        string? problem = PlatformRules.CheckUsername(request.Username) ?? PlatformRules.CheckPassword(request.Password)
            ?? PlatformRules.CheckDisplayName(request.DisplayName);
        if (problem is not null)
            throw Fail.Invalid(problem);
        // A null fails its check, so the three values are set here. CheckDisplayName measures the
        // trimmed name, so the same trim is needed here to keep the stored one within 30
        // characters.
        return platform.CreateAsync(request.Username!, request.Password!, request.DisplayName!.Trim(), ct);
    }

    private static Task<PlatformSessionResponse> Authenticate(PlatformSignInRequest request, PlatformStore platform, CancellationToken ct)
    {
        // A password outside the sign-up limits cannot belong to an account made by Create, so it
        // gets the same answer as a wrong one, without a lookup or a costly hash.
        if (string.IsNullOrEmpty(request.Username) || request.Username.Length > 32 || PlatformRules.CheckPassword(request.Password) is not null)
            throw Fail.Unauthorized(Contracts.Errors.Reasons.InvalidCredentials, "The username or the password is wrong.");
        return platform.AuthenticateAsync(request.Username, request.Password!, ct);
    }

    private static async Task<IResult> SignOut(HttpContext context, PlatformStore platform, CancellationToken ct)
    {
        // The id is not needed, but this has to come first: the next line relies on a caller being
        // present.
        Caller.PlatformAccountId(context);
        await platform.EndSessionAsync(Caller.Of(context)!.TokenHash, ct);
        return Results.NoContent();
    }

    private static Task<PlatformAccountResponse> Me(HttpContext context, PlatformStore platform, CancellationToken ct) =>
        platform.AccountAsync(Caller.PlatformAccountId(context), ct);

    private static Task<AuthCodeResponse> NewCode(HttpContext context, PlatformStore platform, CancellationToken ct) =>
        platform.NewCodeAsync(Caller.PlatformAccountId(context), ct);

    private static PlatformBoardsResponse Boards(HttpContext context, BoardCatalog boards)
    {
        Caller.PlatformAccountId(context);
        return new(boards.Platform.Select(b => new PlatformBoard(b.Id, b.Name)).ToList());
    }

    private static Task<LeaderboardEntry> ReportScore(HttpContext context, string boardId, AddScoreRequest request,
        BoardCatalog boards, ScoreStore scores, CancellationToken ct)
    {
        // The score goes to the account of the session; the request has no say in whose it is.
        string accountId = Caller.PlatformAccountId(context);
        return scores.AddAsync(boards.PlatformBoard(boardId), accountId, request.Score, ct);
    }

    private static Task<LeaderboardPage> Scores(HttpContext context, string boardId, int? offset, int? limit, BoardCatalog boards,
        ScoreStore scores, CancellationToken ct)
    {
        Caller.PlatformAccountId(context);
        return scores.PageAsync(boards.PlatformBoard(boardId), offset, limit, ct);
    }
}
