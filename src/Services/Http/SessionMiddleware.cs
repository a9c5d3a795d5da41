/*
 * Reads the Authorization header, looks the token up by its hash and attaches the resulting Caller
 * to the request for later steps. A request without a usable token is passed on just the same, so
 * refusing it is left to whoever needs a caller.
 */
using Dapper;
using Dunmarrow.Services.Storage;

namespace Dunmarrow.Services.Http;

/// <summary>
/// Resolves the bearer token to its player or platform account before rate limiting and the endpoints
/// run. An unknown, expired or signed-out token leaves the request anonymous; endpoints that need a
/// caller then refuse it.
/// </summary>
public sealed class SessionMiddleware(RequestDelegate next, Db db, TimeProvider clock)
{
    public async Task InvokeAsync(HttpContext context)
    {
        string? token = BearerToken(context);
        if (token is not null)
        {
            var caller = await ResolveAsync(token, context.RequestAborted);
            if (caller is not null)
                Caller.Set(context, caller);
        }
        await next(context);
    }

    private async Task<Caller?> ResolveAsync(string token, CancellationToken cancellationToken)
    {
        // The token's prefix chooses both the table and the kind of caller; an unknown prefix
        // leaves sql null and costs no query.
        var (kind, sql) = token.StartsWith(Secrets.SessionPrefix, StringComparison.Ordinal)
            ? (CallerKind.Player, "SELECT player_id FROM sessions WHERE token_hash = @hash AND expires_at > @now")
            : token.StartsWith(Secrets.PlatformPrefix, StringComparison.Ordinal)
                ? (CallerKind.PlatformAccount, "SELECT account_id FROM platform_sessions WHERE token_hash = @hash AND expires_at > @now")
                : (CallerKind.Player, null);
        // A token from Secrets.NewToken has 45 characters, 2 of prefix and 43 for 32 bytes in
        // unpadded Base64, so the cap leaves room and spares hashing long input.
        if (sql is null || token.Length > 100)
            return null;
        string hash = Secrets.Hash(token);
        string? id = await db.RunAsync(c => c.QuerySingleOrDefaultAsync<string?>(
            sql, new { hash, now = clock.GetUtcNow().ToUnixTimeMilliseconds() }), cancellationToken);
        // The caller carries the hash and not the token itself.
        return id is null ? null : new Caller(kind, id, hash);
    }

    /// <summary>
    /// Gives null when the header is missing or uses another scheme; the scheme's case does not
    /// matter.
    /// </summary>
    public static string? BearerToken(HttpContext context)
    {
        string? header = context.Request.Headers.Authorization;
        const string scheme = "Bearer ";
        return header is not null && header.StartsWith(scheme, StringComparison.OrdinalIgnoreCase)
            ? header[scheme.Length..].Trim()
            : null;
    }
}
