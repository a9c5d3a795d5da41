/*
 * Checks how profile records reach disk and come back, using real files in the folder of a
 * ProfileWorld. Each test starts from a freshly built profile, changes or damages its files, and
 * calls Restart to see what a new load makes of them. Records are changed inside Run, while the
 * files are read, moved and overwritten directly. The tests cover repeatable bytes, text outside
 * ASCII, rebuilding of damaged files, and records that wait in memory while the folder cannot be
 * written.
 */
using Dunmarrow.Game.GameData;

namespace Dunmarrow.Game.Tests.GameData;

public sealed class SaveStoreTests
{
    private static readonly DateOnly Day = new(2026, 12, 18);

    [Fact]
    public void Saving_the_same_record_twice_gives_the_same_bytes_and_leaves_no_temporary_file()
    {
        using var p = new ProfileWorld(Day);
        // The stats file has to exist before this test saves anything, since ReadAllBytes throws
        // on a missing file.
        byte[] first = File.ReadAllBytes(p.PathOf(SaveSystem.fileStatData));
        p.Run(p.Data.SaveStatsData);
        Assert.Equal(first, File.ReadAllBytes(p.PathOf(SaveSystem.fileStatData)));
        Assert.Empty(Directory.GetFiles(p.Folder, "*.tmp"));
    }

    [Fact]
    public void A_name_outside_ascii_survives_the_cipher_and_a_file_of_the_plain_ascii_step_still_loads()
    {
        using var p = new ProfileWorld(Day);
        p.Run(() =>
        {
            // Besides the letters outside ASCII, the quote and the backslash would break the JSON
            // text if they were written without escaping.
            p.Data.saveData.IGN = "Zoë \"Ж\" \\ <b>";
            p.Data.SaveGameData();
        });
        using (var again = p.Restart()) Assert.Equal("Zoë \"Ж\" \\ <b>", again.Data.saveData.IGN);

        // An older writer put the name in raw; the cipher's ASCII step made it "Zo?".
        p.Run(() => File.WriteAllText(p.PathOf(SaveSystem.filegeneralData),
            Encryptor.Instance.HyperEncryption("{\"ID\":\"abc\",\"IGN\":\"Zoë\"}", SaveSystem.encryptionKey)));
        using var old = p.Restart();
        Assert.Equal("Zo?", old.Data.saveData.IGN);
        // The ID shows that the old file was really read; a rebuilt record would not hold "abc".
        Assert.Equal("abc", old.Data.saveData.ID);
    }

    /// <summary>
    /// Each case maps the good file text to a damaged one. The first three spoil the encrypted text
    /// itself, the last two encrypt properly but hold content that does not fit the record, so both
    /// decryption and parsing are made to fail.
    /// </summary>
    public static TheoryData<string, Func<string, string>> Damages => new()
    {
        { "truncated", text => text[..(text.Length / 2)] },
        { "altered", text => "Q" + text[1..] },
        { "empty", _ => "" },
        { "not json inside", _ => Encryptor.Instance.HyperEncryption("coins: lots", SaveSystem.encryptionKey) },
        { "wrong kind of value", _ => Encryptor.Instance.HyperEncryption("{\"coins\":\"many\"}", SaveSystem.encryptionKey) },
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_file_is_rebuilt_and_kept_aside_under_a_fresh_name_each_time(string kind, Func<string, string> damage)
    {
        using var p = new ProfileWorld(Day);
        string file = p.PathOf(SaveSystem.fileCoinData);
        // The second pass damages the file rebuilt in the first. The copies must end up as
        // ".damaged" and then ".damaged2", so the earlier copy is not overwritten.
        for (int time = 1; time <= 2; time++)
        {
            string damaged = p.Run(() => damage(File.ReadAllText(file)));
            File.WriteAllText(file, damaged);
            using var again = p.Restart();
            string keptAs = SaveSystem.fileCoinData + ".damaged" + (time == 1 ? "" : "2");
            Assert.Equal(damaged, File.ReadAllText(p.PathOf(keptAs)));
            Assert.Equal(10, again.Data.coinsData.coinRewardsTries);
            // Loading once more proves that the replacement on disk is readable, not just the
            // record in memory.
            Assert.NotNull(again.Run(SaveSystem.LoadCoinData));
            Assert.True(again.World.Log.Contains("kept as " + keptAs), kind);
            Assert.Contains("damaged profile file was replaced", again.ShownMessage(), StringComparison.Ordinal);
        }
    }

    [Fact]
    public void A_folder_that_cannot_be_written_keeps_the_records_in_memory_with_one_message_until_it_works_again()
    {
        using var p = new ProfileWorld(Day);
        // The folder goes away and a plain file takes its place: nothing can be written into it.
        string aside = p.Folder + ".away";
        Directory.Move(p.Folder, aside);
        File.WriteAllText(p.Folder, "");
        p.Run(() =>
        {
            p.Coins.EarnCoins(40);
            p.Data.playerStatsData.wins = 3;
            p.Data.SaveStatsData();
            p.Coins.EarnCoins(2);
        });
        Assert.Equal(42, p.Run(p.Coins.GetCoins));
        Assert.True(p.World.Log.Contains("Profile not saved: " + SaveSystem.fileCoinData));
        Assert.Contains("could not be saved", p.ShownMessage(), StringComparison.Ordinal);
        // Three changes failed to reach the disk, yet one click leaves no message, so the failures
        // did not queue up one message each.
        p.Box.OnOkClicked();
        Assert.Equal("", p.ShownMessage());

        // The folder is back: the next write that works also stores what waited.
        File.Delete(p.Folder);
        Directory.Move(aside, p.Folder);
        // Neither coins nor stats are saved by name here; both must be written along with this
        // other record.
        p.Run(p.Data.SaveGameData);
        using (var again = p.Restart())
        {
            Assert.Equal(42, again.Data.coinsData.coins);
            Assert.Equal(3, again.Data.playerStatsData.wins);
        }

        // Each later outage is told anew, also after one that only the same record's next write ended.
        for (int outage = 0; outage < 2; outage++)
        {
            // Closes the message of the outage before, so that the text found below can only come
            // from the new one.
            p.Box.OnOkClicked();
            Directory.Move(p.Folder, aside);
            File.WriteAllText(p.Folder, "");
            p.Run(() => p.Coins.EarnCoins(1));
            Assert.Contains("could not be saved", p.ShownMessage(), StringComparison.Ordinal);
            File.Delete(p.Folder);
            Directory.Move(aside, p.Folder);
            p.Run(() => p.Coins.EarnCoins(1));
        }
        // 42 coins from before, plus two outages with one coin earned during and one after each,
        // gives 46.
        Assert.Equal(46, p.Run(SaveSystem.LoadCoinData)!.coins);
    }
}
