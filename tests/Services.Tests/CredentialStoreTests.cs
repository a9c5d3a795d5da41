/*
 * Tests the credential store on real files in fresh temporary folders. Values are read back
 * through a new CredentialStore on the same folder, so they come from disk and not from memory.
 * The cases cover enciphered storage, a clear-text file taken over at the next save, and damaged
 * content that loses the session without throwing.
 */
using Dunmarrow.Online;

namespace Dunmarrow.Services.Tests;

public sealed class CredentialStoreTests
{
    private static string Folder() => Directory.CreateTempSubdirectory("dunmarrow-credentials-").FullName;

    [Fact]
    public void Tokens_and_the_device_secret_are_kept_enciphered_and_read_back()
    {
        string folder = Folder();
        var store = new CredentialStore(folder);
        // The first call in an empty folder creates the secret; later instances must return the
        // same one.
        string secret = store.DeviceSecret();
        store.SaveSession("dms_session-token-value");
        store.SavePlatformSession("dmp_platform-token-value");

        string text = File.ReadAllText(Path.Combine(folder, CredentialStore.FileName));
        // The tokens are searched for without their prefixes, so a file that stored the prefix
        // apart would still be caught.
        foreach (var clear in new[] { secret, "session-token-value", "platform-token-value" })
            Assert.DoesNotContain(clear, text, StringComparison.Ordinal);
        var again = new CredentialStore(folder);
        Assert.Equal((secret, "dms_session-token-value", "dmp_platform-token-value"), (again.DeviceSecret(), again.SessionToken, again.PlatformToken));
        // File.GetUnixFileMode is not supported on Windows. Elsewhere both files, the key file
        // included, must be open to their owner alone.
        if (!OperatingSystem.IsWindows())
            foreach (var name in new[] { CredentialStore.FileName, CredentialStore.KeyFileName })
                Assert.Equal(UnixFileMode.UserRead | UnixFileMode.UserWrite, File.GetUnixFileMode(Path.Combine(folder, name)));

        again.SavePlatformSession(null);
        Assert.Equal(("dms_session-token-value", null), (new CredentialStore(folder).SessionToken, new CredentialStore(folder).PlatformToken));
    }

    [Fact]
    public void A_file_of_an_earlier_build_in_the_clear_is_read_once_and_sealed_at_the_next_save()
    {
        string folder = Folder();
        string path = Path.Combine(folder, CredentialStore.FileName);
        File.WriteAllText(path, """{"DeviceSecret":"old-secret","SessionToken":"dms_old"}""");
        var store = new CredentialStore(folder);
        Assert.Equal(("old-secret", "dms_old"), (store.DeviceSecret(), store.SessionToken));

        // Only the session changes, yet the device secret must be carried over into the sealed
        // file too, or the account would be lost.
        store.SaveSession("dms_new");

        Assert.DoesNotContain("old-secret", File.ReadAllText(path), StringComparison.Ordinal);
        Assert.Equal(("old-secret", "dms_new"), (new CredentialStore(folder).DeviceSecret(), new CredentialStore(folder).SessionToken));
    }

    /// <summary>
    /// Three kinds of damage: no JSON, the right fields with content that does not decipher, and a
    /// field that is not Base64.
    /// </summary>
    [Theory]
    [InlineData("not json at all")]
    [InlineData("""{"Nonce":"AAAA","Data":"AAAA","Tag":"AAAA"}""")]
    [InlineData("""{"Nonce":"***","Data":"","Tag":""}""")]
    public void A_damaged_file_starts_a_new_device_account_instead_of_failing(string content)
    {
        string folder = Folder();
        var first = new CredentialStore(folder).DeviceSecret();
        File.WriteAllText(Path.Combine(folder, CredentialStore.FileName), content);
        var store = new CredentialStore(folder);
        Assert.Null(store.SessionToken);
        Assert.NotEqual(first, store.DeviceSecret());
    }
}
