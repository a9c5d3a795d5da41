namespace Dunmarrow.Online;

/// <summary>
/// A failed call to the back-end service. <see cref="Reason"/> is the service's reason name (for example
/// "LobbyFull"), or "ServiceUnavailable" when the service could not be reached at all.
/// </summary>
public class OnlineException(string reason, string message, int status, Exception? inner = null) : Exception(message, inner)
{
    public string Reason { get; } = reason;

    /// <summary>The HTTP status, or 0 when no answer came.</summary>
    public int Status { get; } = status;
}

/// <summary>A failure of the sign-in service; <see cref="OnlineException.Reason"/> is its error code.</summary>
public sealed class AuthenticationException(string reason, string message, int status, Exception? inner = null)
    : OnlineException(reason, message, status, inner);

public sealed class PlatformAccountException(string reason, string message, int status, Exception? inner = null)
    : OnlineException(reason, message, status, inner);

public sealed class LobbyServiceException(string reason, string message, int status, Exception? inner = null)
    : OnlineException(reason, message, status, inner);

public sealed class RelayServiceException(string reason, string message, int status, Exception? inner = null)
    : OnlineException(reason, message, status, inner);

public sealed class CloudSaveException(string reason, string message, int status, Exception? inner = null)
    : OnlineException(reason, message, status, inner);

public sealed class LeaderboardException(string reason, string message, int status, Exception? inner = null)
    : OnlineException(reason, message, status, inner);
