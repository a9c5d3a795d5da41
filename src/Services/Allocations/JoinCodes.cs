using System.Security.Cryptography;

namespace Dunmarrow.Services.Allocations;

/// <summary>Six-character join codes of capital letters and digits, without the look-alikes 0/O and 1/I/L.</summary>
public static class JoinCodes
{
    public const int Length = 6;
    public const string Alphabet = "ABCDEFGHJKMNPQRSTUVWXYZ23456789";

    public static string New() => RandomNumberGenerator.GetString(Alphabet, Length);

    /// <summary>The code in its stored form (capitals), or null when it cannot be a join code.</summary>
    public static string? Normalise(string? code)
    {
        string? upper = code?.Trim().ToUpperInvariant();
        return upper is { Length: Length } && upper.All(Alphabet.Contains) ? upper : null;
    }
}
