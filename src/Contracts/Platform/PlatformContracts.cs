/*
 * Carries platform accounts, sessions, one-time codes and boards between client and service as
 * plain immutable records. The strings in the requests are nullable because a field missing from
 * the JSON arrives as null, so the receiver must check them before use.
 */
namespace Dunmarrow.Contracts.Platform;

public sealed record CreatePlatformAccountRequest(string? Username, string? Password, string? DisplayName);

public sealed record PlatformAccountResponse(string AccountId, string Username, string DisplayName);

public sealed record PlatformSignInRequest(string? Username, string? Password);

public sealed record PlatformSessionResponse(string AccountId, string Username, string DisplayName, string Token, DateTimeOffset ExpiresAt);

public sealed record AuthCodeResponse(string Code, DateTimeOffset ExpiresAt);

public sealed record PlatformBoard(string Id, string Name);

public sealed record PlatformBoardsResponse(IReadOnlyList<PlatformBoard> Boards);

public static class PlatformProviders
{
    /// <summary>The provider name of a linked platform account in a player's identities.</summary>
    public const string DunmarrowId = "dunmarrow-id";
}
