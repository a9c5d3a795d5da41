namespace Dunmarrow.Contracts.Auth;

/// <summary>Anonymous sign-in: the device secret the game keeps in its data folder.</summary>
public sealed record AnonymousSignInRequest(string? DeviceSecret);

/// <summary>Sign-in, or linking, with a one-time server authorisation code of the platform account.</summary>
public sealed record AuthCodeRequest(string? Code);

public sealed record SessionResponse(string PlayerId, string PlayerName, string SessionToken, DateTimeOffset ExpiresAt);

public sealed record LinkedIdentity(string Provider, string AccountId, string DisplayName);

public sealed record PlayerInfo(string PlayerId, string Name, DateTimeOffset CreatedAt, IReadOnlyList<LinkedIdentity> Identities);

public sealed record RenameRequest(string? Name);

public sealed record NameResponse(string Name);
