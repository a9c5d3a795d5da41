namespace Dunmarrow.Contracts.Errors;

/// <summary>The body of every failed request: a reason name the game shows, and a message for logs.</summary>
public sealed record ErrorBody(string Reason, string Message);
