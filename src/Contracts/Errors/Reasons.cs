/*
 * Gives failed requests a stable text reason that can be sent as ErrorBody.Reason and compared on
 * the other end. Every value comes from nameof on the constant itself, so LobbyFull travels as the
 * text "LobbyFull". Renaming a constant therefore changes what is sent, not just the source.
 */
namespace Dunmarrow.Contracts.Errors;

/// <summary>Reason names of failed requests, shared by the service and its client.</summary>
public static class Reasons
{
    /// <summary>
    /// The compiler copies const values into the assemblies that use them, so after a rename both
    /// service and client must be rebuilt, or they compare different texts.
    /// </summary>
    public const string InvalidRequest = nameof(InvalidRequest);
    public const string RequestTooLarge = nameof(RequestTooLarge);
    public const string InvalidSession = nameof(InvalidSession);
    public const string Forbidden = nameof(Forbidden);
    public const string RateLimited = nameof(RateLimited);
    public const string ServiceUnavailable = nameof(ServiceUnavailable);
    public const string NotFound = nameof(NotFound);
    public const string InternalError = nameof(InternalError);

    public const string LobbyNotFound = nameof(LobbyNotFound);
    public const string LobbyFull = nameof(LobbyFull);
    public const string NoOpenLobby = nameof(NoOpenLobby);

    public const string AllocationNotFound = nameof(AllocationNotFound);
    public const string JoinCodeNotFound = nameof(JoinCodeNotFound);
    public const string AllocationFull = nameof(AllocationFull);

    public const string LeaderboardNotFound = nameof(LeaderboardNotFound);
    public const string EntryNotFound = nameof(EntryNotFound);

    public const string KeyLimitExceeded = nameof(KeyLimitExceeded);

    public const string UsernameTaken = nameof(UsernameTaken);
    public const string InvalidCredentials = nameof(InvalidCredentials);
    public const string InvalidAuthCode = nameof(InvalidAuthCode);
    public const string AccountAlreadyLinked = nameof(AccountAlreadyLinked);
    public const string LinkLimitExceeded = nameof(LinkLimitExceeded);
}
