/*
 * Each check returns null for an acceptable value and otherwise the message for the client, so
 * callers can chain them with ??.
 */
namespace Dunmarrow.Services.Platform;

/// <summary>What a platform account's username, password and display name may be.</summary>
public static class PlatformRules
{
    public static string? CheckUsername(string? username) =>
        username is { Length: >= 3 and <= 32 } && username.All(c => char.IsAsciiLetterOrDigit(c) || c is '_' or '.' or '-')
            ? null
            : "The username must be 3 to 32 letters, digits, '_', '.' or '-'.";

    public static string? CheckPassword(string? password) =>
        password is { Length: >= 8 and <= 128 } ? null : "The password must be 8 to 128 characters.";

    /// <summary>
    /// Length counts after trimming, so three spaces fail as 0. Only a message comes back, so the
    /// caller must trim again before storing.
    /// </summary>
    public static string? CheckDisplayName(string? displayName) =>
        displayName?.Trim() is { Length: >= 1 and <= 30 } name && !name.Any(char.IsControl)
            ? null
            : "The display name must be 1 to 30 characters without control characters.";
}
