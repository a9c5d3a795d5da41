using System.Security.Cryptography;

namespace Dunmarrow.Services.Players;

/// <summary>
/// A player's name in the service's own form: a chosen or drawn name, "#", and a four-digit suffix that
/// stays with the player through renames ("Anvil#4821").
/// </summary>
public static class PlayerNames
{
    public const int MaxLength = 30;

    private static readonly string[] Words =
    [
        "Anvil", "Bishop", "Cobalt", "Dagger", "Ember", "Falcon", "Granite", "Harbor", "Iron", "Jackal",
        "Kestrel", "Lancer", "Mortar", "Nomad", "Onyx", "Pike", "Quarry", "Raven", "Sable", "Talon",
        "Umber", "Viper", "Warden", "Yarrow", "Zephyr", "Badger", "Cinder", "Drake", "Flint", "Hawk",
    ];

    public static string NewBase() => Words[RandomNumberGenerator.GetInt32(Words.Length)];

    public static string NewSuffix() => RandomNumberGenerator.GetInt32(1000, 10000).ToString(System.Globalization.CultureInfo.InvariantCulture);

    public static string Full(string name, string suffix) => name + "#" + suffix;

    /// <summary>The name as the player may choose it, or null with the reason it is refused.</summary>
    public static string? Check(string? name, out string problem)
    {
        problem = "";
        string trimmed = name?.Trim() ?? "";
        if (trimmed.Length == 0)
            problem = "The name is empty.";
        else if (trimmed.Length > MaxLength)
            problem = $"The name is longer than {MaxLength} characters.";
        else if (trimmed.Contains('#'))
            problem = "The name may not contain \"#\": the service adds it with the suffix.";
        else if (trimmed.Any(char.IsControl))
            problem = "The name contains control characters.";
        return problem.Length == 0 ? trimmed : null;
    }
}
