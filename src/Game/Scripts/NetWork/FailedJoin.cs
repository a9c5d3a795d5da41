namespace Dunmarrow.Game.NetWork;

/// <summary>A local-network join that never reached its host, kept by the world across the reload that follows.</summary>
public sealed record FailedJoin(string Code, string Reason = "");
