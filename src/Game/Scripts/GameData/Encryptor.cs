using System.Security.Cryptography;
using System.Text;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.GameData;

/// <summary>
/// The save files' cipher: two-key triple DES in ECB with PKCS#7 padding, keyed by the MD5 digest of
/// the password, over ASCII text, written as Base64. It is a file format, not a security boundary: the
/// password ships with the game, and ECB without a vector gives the same file for the same record.
/// </summary>
public sealed class Encryptor
{
    // One per thread: the cipher object is not safe for two threads at once, and worlds running on
    // different threads (tests, a bench of several phones) each get their own.
    [ThreadStatic] private static Encryptor? instance;

    public readonly TripleDES DES = TripleDES.Create();
    public readonly MD5 MD5 = System.Security.Cryptography.MD5.Create();

    private string? keyedWith;

    public static Encryptor Instance => instance ??= new Encryptor();

    public byte[] Md5Hash(string value) => MD5.ComputeHash(Encoding.ASCII.GetBytes(value));

    /// <summary>One pass; characters outside ASCII become "?".</summary>
    public string Encrypt(string value, string key)
    {
        SetKey(key);
        return Convert.ToBase64String(DES.EncryptEcb(Encoding.ASCII.GetBytes(value), PaddingMode.PKCS7));
    }

    /// <summary>One pass back; "" when the text is not Base64, not whole blocks or badly padded.</summary>
    public string Decrypt(string value, string key)
    {
        try
        {
            SetKey(key);
            return Encoding.ASCII.GetString(DES.DecryptEcb(Convert.FromBase64String(value), PaddingMode.PKCS7));
        }
        catch (Exception e) when (e is FormatException or CryptographicException)
        {
            Debug.Log("Decrypt failed: " + e.Message);
            return "";
        }
    }

    public string HyperEncryption(string toEncrypt, string MasterKey)
    {
        for (int i = 0; i < 4; i++) toEncrypt = Encrypt(toEncrypt, MasterKey);
        return toEncrypt;
    }

    public string HyperDecryption(string toDecrypt, string MasterKey)
    {
        for (int i = 0; i < 4; i++) toDecrypt = Decrypt(toDecrypt, MasterKey);
        return toDecrypt;
    }

    private void SetKey(string key)
    {
        if (keyedWith == key) return;
        // The 16-byte digest is a two-key triple-DES key (K1 K2, third key = K1). It is handed over as
        // the equal three-key form K1 K2 K1, which every platform's cipher takes.
        var digest = Md5Hash(key);
        DES.Key = [.. digest, .. digest.AsSpan(0, 8)];
        keyedWith = key;
    }
}
