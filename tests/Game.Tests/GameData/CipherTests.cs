/*
 * Holds the save cipher to fixed files in both directions, then pins how it treats characters
 * outside ASCII, damaged text and a wrong password. Encode and HyperDecryption cover the whole
 * chain of passes, while Encrypt and Decrypt are a single one. Tests that load records or read the
 * console enter a World first, because the data folder and the log belong to it.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.GameData;

namespace Dunmarrow.Game.Tests.GameData;

/// <summary>
/// The fixtures were enciphered once with OpenSSL, independently of this code (and checked with
/// Python's cryptography package):
/// <c>K=$(printf %s tarnplume | md5sum | cut -c1-32)</c>, then four times
/// <c>t=$(printf %s "$t" | openssl enc -des-ede -K $K -nosalt | base64 -w0)</c>.
/// </summary>
public sealed class CipherTests
{
    /// <summary>
    /// Fixtures are read from beside the built test assembly, so the build has to copy them there.
    /// </summary>
    private static string Fixture(string file) => File.ReadAllText(Path.Combine(AppContext.BaseDirectory, "GameData", "Fixtures", file));

    /// <summary>
    /// Each row holds a file name, the record and its exact JSON. Key order matters, because the
    /// enciphered text is compared whole. The ë is expected as an escape, which keeps the JSON
    /// within ASCII, the only characters a pass preserves.
    /// </summary>
    public static TheoryData<string, ISaveRecord, string> Known => new()
    {
        {
            "stats.velbrook",
            new PlayerStats { matches = 12, wins = 7, mvp = 3, kill = 85, death = 40, killHigh = 14, rank = 1300, rank_high = 1420, seasons = 2, lastCheck = "20261218", intTries = 17, nextReset = "20270101" },
            "{\"matches\":12,\"wins\":7,\"mvp\":3,\"kill\":85,\"death\":40,\"killHigh\":14,\"rank\":1300,\"rank_high\":1420,\"seasons\":2,\"lastCheck\":\"20261218\",\"intTries\":17,\"nextReset\":\"20270101\"}"
        },
        { "general.velbrook", new SaveData { ID = "3f2504e0-4f89-11d3", IGN = "Zoë" }, "{\"ID\":\"3f2504e0-4f89-11d3\",\"IGN\":\"Zo\\u00EB\"}" },
    };

    [Theory]
    [MemberData(nameof(Known))]
    public void Records_are_written_and_read_byte_for_byte_as_another_tool_enciphers_them(string file, ISaveRecord record, string json)
    {
        var world = new World();
        using var _ = world.Enter();
        string fixture = Fixture(file);
        Assert.Equal(fixture, SaveSystem.Encode(record));
        Assert.Equal(json, Encryptor.Instance.HyperDecryption(fixture, SaveSystem.DefaultEncryptionKey));

        // The fixture is stored under the name the loader looks for, so the last check goes
        // through the file and not just through the cipher.
        world.Data.WriteAllText(file, fixture);
        if (record is SaveData identity) Assert.Equal(identity.IGN, SaveSystem.LoadSaveData()!.IGN);
        else Assert.Equal(((PlayerStats)record).rank_high, SaveSystem.LoadStatsData()!.rank_high);
    }

    [Fact]
    public void One_pass_turns_characters_outside_ascii_into_question_marks()
    {
        var cipher = Encryptor.Instance;
        // Each character outside ASCII becomes one question mark, so the three in this text give
        // three. The loss cannot be undone by deciphering.
        Assert.Equal("Caf? ?ber ?", cipher.Decrypt(cipher.Encrypt("Café über 中", "tarnplume"), "tarnplume"));
        Assert.Equal(16, cipher.Md5Hash("tarnplume").Length);
        Assert.Equal(Convert.ToBase64String(cipher.MD5.ComputeHash("tarnplume"u8.ToArray())), Convert.ToBase64String(cipher.Md5Hash("tarnplume")));
    }

    /// <summary>
    /// Failure is reported by empty text and a log line, not by an exception, so a caller has to
    /// check for empty text itself.
    /// </summary>
    [Theory]
    [InlineData("not base64 at all!")]
    [InlineData("QUJD")]                 // three bytes: not a whole block
    [InlineData("AAAAAAAAAAA=")]         // a whole block, bad padding
    [InlineData("")]
    public void Text_that_does_not_decipher_gives_empty_text_and_a_console_line(string text)
    {
        var world = new World();
        using var _ = world.Enter();
        Assert.Equal("", Encryptor.Instance.Decrypt(text, "tarnplume"));
        Assert.True(world.Log.Contains("Decrypt failed"));
    }

    [Fact]
    public void Another_password_does_not_read_the_file()
    {
        var world = new World();
        using var _ = world.Enter();
        // The password differs in its last letter only, but its MD5 hash, and so the key, is
        // entirely different.
        Assert.Equal("", Encryptor.Instance.HyperDecryption(Fixture("general.velbrook"), "tarnplumf"));
    }
}
