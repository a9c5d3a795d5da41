using System.Security.Cryptography;
using System.Text;

namespace Dunmarrow.Services.Http;

/// <summary>
/// Bearer tokens and one-time codes. They are random 256-bit values, so the database keeps only their
/// SHA-256 and finds a token by it; nothing stored can be replayed.
/// </summary>
public static class Secrets
{
    public const string SessionPrefix = "s_";
    public const string PlatformPrefix = "p_";
    public const string CodePrefix = "c_";

    public static string NewToken(string prefix) => prefix + Base64Url(RandomNumberGenerator.GetBytes(32));

    public static string Hash(string secret) => Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(secret)));

    public static string Base64Url(byte[] bytes) =>
        Convert.ToBase64String(bytes).TrimEnd('=').Replace('+', '-').Replace('/', '_');
}
