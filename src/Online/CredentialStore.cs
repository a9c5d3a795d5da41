using System.Security.Cryptography;
using System.Text;
using System.Text.Json;

namespace Dunmarrow.Online;

/// <summary>
/// The device secret of the anonymous account, the cached session and the remembered platform session,
/// kept enciphered (AES-GCM) in one file of the game's data folder under a random key of its own file;
/// both files are readable by the user alone where the system allows. Losing either means a new guest
/// account and signing in again. Passwords are never kept.
/// </summary>
public sealed class CredentialStore(string folder)
{
    public const string FileName = "online-account.json";
    public const string KeyFileName = "online-account.key";

    private const int KeyBytes = 32, NonceBytes = 12, TagBytes = 16;

    private sealed record Saved(string DeviceSecret, string? SessionToken, string? PlatformToken = null);

    private sealed record Sealed(string Nonce, string Data, string Tag);

    private string PathOf(string name) => Path.Combine(folder, name);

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

    public string? PlatformToken => Load()?.PlatformToken;

    public void SaveSession(string? token) => Save((Load() ?? Fresh()) with { SessionToken = token });

    public void SavePlatformSession(string? token) => Save((Load() ?? Fresh()) with { PlatformToken = token });

    private Saved Fresh() => new(DeviceSecret(), null);

    private Saved? Load()
    {
        try
        {
            if (!File.Exists(PathOf(FileName)))
                return null;
            string text = File.ReadAllText(PathOf(FileName));
            // A file of an earlier build kept its values in the clear: read it once, the next save seals it.
            if (JsonSerializer.Deserialize<Saved>(text) is { DeviceSecret.Length: > 0 } plain)
                return plain;
            if (JsonSerializer.Deserialize<Sealed>(text) is not { } box || ReadKey() is not { } key)
                return null;
            var data = Convert.FromBase64String(box.Data);
            var clear = new byte[data.Length];
            using (var aes = new AesGcm(key, TagBytes))
                aes.Decrypt(Convert.FromBase64String(box.Nonce), data, Convert.FromBase64String(box.Tag), clear);
            return JsonSerializer.Deserialize<Saved>(clear) is { DeviceSecret.Length: > 0 } s ? s : null;
        }
        catch (Exception e) when (e is JsonException or FormatException or CryptographicException or ArgumentException)
        {
            return null; // a damaged file or a lost key: start over with a new device account
        }
    }

    private void Save(Saved saved)
    {
        Directory.CreateDirectory(folder);
        var key = ReadKey() ?? NewKey();
        var nonce = RandomNumberGenerator.GetBytes(NonceBytes);
        var clear = JsonSerializer.SerializeToUtf8Bytes(saved);
        var data = new byte[clear.Length];
        var tag = new byte[TagBytes];
        using (var aes = new AesGcm(key, TagBytes))
            aes.Encrypt(nonce, clear, data, tag);
        CryptographicOperations.ZeroMemory(clear);
        var box = new Sealed(Convert.ToBase64String(nonce), Convert.ToBase64String(data), Convert.ToBase64String(tag));
        WritePrivate(FileName, Encoding.UTF8.GetBytes(JsonSerializer.Serialize(box)));
    }

    private byte[]? ReadKey()
    {
        string path = PathOf(KeyFileName);
        if (!File.Exists(path))
            return null;
        var key = File.ReadAllBytes(path);
        return key.Length == KeyBytes ? key : null;
    }

    private byte[] NewKey()
    {
        var key = RandomNumberGenerator.GetBytes(KeyBytes);
        WritePrivate(KeyFileName, key);
        return key;
    }

    private void WritePrivate(string name, byte[] bytes)
    {
        string path = PathOf(name), temp = path + ".tmp";
        File.WriteAllBytes(temp, bytes);
        if (!OperatingSystem.IsWindows())
            File.SetUnixFileMode(temp, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        File.Move(temp, path, overwrite: true);
    }
}
