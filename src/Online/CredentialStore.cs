using System.Security.Cryptography;
using System.Text.Json;

namespace Dunmarrow.Online;

/// <summary>
/// The device secret of the anonymous account and the cached session, kept in one file of the game's data
/// folder (readable by the user alone where the system allows). Losing the file means a new guest account.
/// </summary>
public sealed class CredentialStore(string folder)
{
    public const string FileName = "online-account.json";

    private sealed record Saved(string DeviceSecret, string? SessionToken);

    private string Path => System.IO.Path.Combine(folder, FileName);

    /// <summary>The device secret, made and saved on the first call.</summary>
    public string DeviceSecret()
    {
        if (Load() is { } saved)
            return saved.DeviceSecret;
        string secret = Convert.ToBase64String(RandomNumberGenerator.GetBytes(32));
        Save(new Saved(secret, null));
        return secret;
    }

    public string? SessionToken => Load()?.SessionToken;

    public void SaveSession(string? token) => Save(new Saved(DeviceSecret(), token));

    private Saved? Load()
    {
        try
        {
            return File.Exists(Path) ? JsonSerializer.Deserialize<Saved>(File.ReadAllText(Path)) is { DeviceSecret.Length: > 0 } s ? s : null : null;
        }
        catch (JsonException)
        {
            return null; // a damaged file: start over with a new device account
        }
    }

    private void Save(Saved saved)
    {
        Directory.CreateDirectory(folder);
        string temp = Path + ".tmp";
        File.WriteAllText(temp, JsonSerializer.Serialize(saved));
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, Path, overwrite: true);
    }
}
