/*
 * Keeps platform accounts, their sessions and their one-time codes in three tables. A session
 * token or code is given out once in clear and stored only as Secrets.Hash of it, so lookups hash
 * what the client sends. Expiry is stored in Unix milliseconds and compared with the injected
 * clock. A code links the two sign-in systems: NewCodeAsync issues it to a platform account, and
 * ConsumeCodeAsync later trades it for that account's id and name.
 */
using Dapper;
using Dunmarrow.Contracts.Errors;
using Dunmarrow.Contracts.Platform;
using Dunmarrow.Services.Http;
using Dunmarrow.Services.Storage;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.Platform;

/// <summary>The platform account: username and password, its own sessions, and one-time server codes.</summary>
public sealed class PlatformStore(Db db, TimeProvider clock, IOptions<ServiceOptions> options)
{
    /// <summary>
    /// Dapper fills this through the constructor, so a query must select the columns in this order.
    /// </summary>
    private sealed record AccountRow(string Id, string Username, string DisplayName, string PasswordHash);

    private sealed record CodeRow(string AccountId, long ExpiresAt);

    public async Task<PlatformAccountResponse> CreateAsync(string username, string password, string displayName, CancellationToken cancellationToken)
    {
        string id = Guid.NewGuid().ToString("N");
        // Stored and looked up in lower case, so "Ada" and "ada" are one account;
        // AuthenticateAsync must normalize in the same way.
        string normalized = username.ToLowerInvariant();
        // Hashing is deliberately slow processor work, so it runs on a pool thread and is finished
        // before the database write begins.
        string hash = await Task.Run(() => PasswordHasher.Hash(password), cancellationToken);
        int inserted = await db.WriteAsync(c => c.ExecuteAsync(
            """
            INSERT INTO platform_accounts (id, username, display_name, password_hash, created_at)
            VALUES (@id, @normalized, @displayName, @hash, @now) ON CONFLICT (username) DO NOTHING
            """, new { id, normalized, displayName, hash, now = clock.NowMs() }), cancellationToken);
        // The database decides who gets a name: of two simultaneous sign-ups for one username, one
        // inserts a row and the other gets 0 and ends here. A lookup beforehand would leave a gap
        // between the two.
        if (inserted == 0)
            throw Fail.Conflict(Reasons.UsernameTaken, "That username is taken.");
        return new PlatformAccountResponse(id, normalized, displayName);
    }

    public async Task<PlatformSessionResponse> AuthenticateAsync(string username, string password, CancellationToken cancellationToken)
    {
        string normalized = username.ToLowerInvariant();
        var account = await db.RunAsync(c => c.QuerySingleOrDefaultAsync<AccountRow>(
            "SELECT id, username, display_name, password_hash FROM platform_accounts WHERE username = @normalized",
            new { normalized }), cancellationToken);
        // An unknown username still goes through Verify, with a null hash: it then checks a decoy
        // and returns false, so the response time does not tell whether the account exists.
        // Returning early on a null account would undo that.
        bool valid = await Task.Run(() => PasswordHasher.Verify(password, account?.PasswordHash), cancellationToken);
        if (!valid || account is null)
            throw Fail.Unauthorized(Reasons.InvalidCredentials, "The username or the password is wrong.");
        string token = Secrets.NewToken(Secrets.PlatformPrefix);
        var expires = clock.GetUtcNow() + options.Value.PlatformSessionLifetime;
        await db.WriteAsync(c => c.ExecuteAsync(
            "INSERT INTO platform_sessions (token_hash, account_id, expires_at) VALUES (@hash, @id, @expires)",
            new { hash = Secrets.Hash(token), id = account.Id, expires = expires.ToUnixTimeMilliseconds() }), cancellationToken);
        return new PlatformSessionResponse(account.Id, account.Username, account.DisplayName, token, expires);
    }

    /// <summary>
    /// QuerySingleAsync throws when no row matches, so the id must come from a session or a
    /// consumed code rather than from unchecked input.
    /// </summary>
    public Task<PlatformAccountResponse> AccountAsync(string accountId, CancellationToken cancellationToken) =>
        db.RunAsync(async c =>
        {
            var row = await c.QuerySingleAsync<AccountRow>(
                "SELECT id, username, display_name, password_hash FROM platform_accounts WHERE id = @accountId", new { accountId });
            return new PlatformAccountResponse(row.Id, row.Username, row.DisplayName);
        }, cancellationToken);

    /// <summary>
    /// A hash without a row deletes nothing and raises no error, so ending a session twice is fine.
    /// </summary>
    public Task EndSessionAsync(string tokenHash, CancellationToken cancellationToken) =>
        db.WriteAsync(c => c.ExecuteAsync("DELETE FROM platform_sessions WHERE token_hash = @tokenHash", new { tokenHash }), cancellationToken);

    /// <summary>A fresh one-time code; every request makes a new one, as a forced refresh does.</summary>
    public async Task<AuthCodeResponse> NewCodeAsync(string accountId, CancellationToken cancellationToken)
    {
        string code = Secrets.NewToken(Secrets.CodePrefix);
        var expires = clock.GetUtcNow() + options.Value.AuthCodeLifetime;
        // Codes issued earlier stay in the table and remain usable until consumed or expired.
        await db.WriteAsync(c => c.ExecuteAsync(
            "INSERT INTO platform_codes (code_hash, account_id, expires_at) VALUES (@hash, @accountId, @expires)",
            new { hash = Secrets.Hash(code), accountId, expires = expires.ToUnixTimeMilliseconds() }), cancellationToken);
        return new AuthCodeResponse(code, expires);
    }

    /// <summary>The account of a code, which is used up by this call whether or not it was still valid.</summary>
    public async Task<(string AccountId, string DisplayName)> ConsumeCodeAsync(string? code, CancellationToken cancellationToken)
    {
        if (string.IsNullOrEmpty(code) || code.Length > 100)
            throw Fail.Unauthorized(Reasons.InvalidAuthCode, "The authorisation code is missing.");
        // Deleting and reading in one statement makes the code single-use: of two calls with the
        // same code, only one gets the row back and the other finds null.
        var found = await db.WriteAsync(c => c.QuerySingleOrDefaultAsync<CodeRow>(
            "DELETE FROM platform_codes WHERE code_hash = @hash RETURNING account_id, expires_at",
            new { hash = Secrets.Hash(code) }), cancellationToken);
        // An expired row can remain until the sweeper runs, so expiry is tested here too. A code
        // is already expired at the exact millisecond of ExpiresAt.
        if (found is null || found.ExpiresAt <= clock.NowMs())
            throw Fail.Unauthorized(Reasons.InvalidAuthCode, "The authorisation code is unknown, used or expired.");
        var account = await AccountAsync(found.AccountId, cancellationToken);
        return (account.AccountId, account.DisplayName);
    }
}
