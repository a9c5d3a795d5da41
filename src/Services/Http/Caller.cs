/*
 * Holds the identity behind a request in HttpContext.Items, so it lasts as long as that request.
 * Set must run before a handler asks for an id; without it Of gives null and the id methods throw.
 */
using Dunmarrow.Contracts.Errors;

namespace Dunmarrow.Services.Http;

public enum CallerKind
{
    Player,
    PlatformAccount,
}

/// <summary>Who sent a request, as its bearer token says: a back-end player or a platform account.</summary>
public sealed record Caller(CallerKind Kind, string Id, string TokenHash)
{
    private const string ItemKey = "dunmarrow.caller";

    public static Caller? Of(HttpContext context) => context.Items[ItemKey] as Caller;

    public static void Set(HttpContext context, Caller caller) => context.Items[ItemKey] = caller;

    public static string PlayerId(HttpContext context) => Require(context, CallerKind.Player,
        "Sign in first: the session token is missing, expired or signed out.");

    public static string PlatformAccountId(HttpContext context) => Require(context, CallerKind.PlatformAccount,
        "Authenticate with the platform account first: its token is missing or expired.");

    /// <summary>
    /// The kind must match too, so a platform account's token does not pass where a player is
    /// required.
    /// </summary>
    private static string Require(HttpContext context, CallerKind kind, string message) =>
        Of(context) is { } caller && caller.Kind == kind
            ? caller.Id
            : throw Fail.Unauthorized(Reasons.InvalidSession, message);
}
