/*
 * Starts the profile components on a real folder and checks both the records in memory and the
 * files they leave. Restart builds a new world on the same folder, which is how a later start of
 * the program is played out. The first ProfileWorld owns that folder and deletes it on disposal,
 * so it has to outlive its restarts. Calls to SaveSystem or Encryptor made by a test go through
 * Run, which makes the right world current.
 */
using System.Text.RegularExpressions;
using Dunmarrow.Engine;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.GameData;

namespace Dunmarrow.Game.Tests.GameData;

public sealed partial class ProfileLoadTests
{
    /// <summary>
    /// The expected date texts follow from this day: 20261218 for today and 20270101 for the next
    /// season reset.
    /// </summary>
    private static readonly DateOnly Day = new(2026, 12, 18);

    /// <summary>
    /// Three hyphenated groups of 8, 4 and 4 lower-case hex digits, 18 characters in all.
    /// </summary>
    [GeneratedRegex("^[0-9a-f]{8}-[0-9a-f]{4}-[0-9a-f]{4}$")]
    private static partial Regex IdShape();

    [Fact]
    public void A_first_start_builds_and_writes_every_record_with_its_defaults()
    {
        using var p = new ProfileWorld(Day);
        var d = p.Data;
        Assert.Matches(IdShape(), d.saveData.ID);
        // The default name is the first ten characters of the ID: eight digits, the hyphen and one
        // digit more.
        Assert.Equal(d.saveData.ID[..10], d.saveData.IGN);
        Assert.Equal((0, "20261218", 10), (d.coinsData.coins, d.coinsData.coinLastCheckRewards, d.coinsData.coinRewardsTries));
        Assert.Equal(("20261218", 20, "20270101"), (d.playerStatsData.lastCheck, d.playerStatsData.intTries, d.playerStatsData.nextReset));
        Assert.Equal(0, d.playerStatsData.rank + d.playerStatsData.matches + d.playerStatsData.seasons);
        Assert.Equal(["PK1", "PK2"], d.perksData.perksList.Select(k => k.perktype));
        Assert.All(d.perksData.perksList, k => Assert.Equal((0, ""), (k.level, k.status)));
        Assert.Equal(BotSpawner.Roster, d.botRanksData.botList.Select(b => b.name));
        // The range is 2500 points wide and starts at 100 for a player without points, not at 25
        // below his zero.
        Assert.All(d.botRanksData.botList, b => Assert.InRange(b.rank, 100, 2599));
        Assert.Equal("20261218", d.botRanksData.lastAdjusted);
        foreach (var file in new[] { "general", "coins", "stats", "perks", "ranks" })
            Assert.True(File.Exists(p.PathOf(file + ".velbrook")), file);
        Assert.True(p.World.Log.Contains("perk : PerkFOVWide"));

        // The perks record keeps its keys in order, nested in the array.
        string perks = p.Run(() => Encryptor.Instance.HyperDecryption(File.ReadAllText(p.PathOf("perks.velbrook")), SaveSystem.encryptionKey));
        // The whole text is compared, so a change in the order of keys or perks fails here even if
        // it would still read back.
        Assert.Equal("{\"perksList\":[{\"name\":\"PerkFOVWide\",\"perktype\":\"PK1\",\"level\":0,\"status\":\"\"},{\"name\":\"PerkSenseRange\",\"perktype\":\"PK2\",\"level\":0,\"status\":\"\"}]}", perks);
    }

    [Fact]
    public void Missing_files_are_filled_from_the_older_preference_keys()
    {
        // The preferences are set before the components are built, so they are already there when
        // the data manager first loads.
        using var p = new ProfileWorld(Day, beforeLoad: w =>
        {
            w.Prefs.SetString("ID", "old-id");
            w.Prefs.SetInt("COINS", 321);
            w.Prefs.SetString("CoinLastCheckRewards", "20261201");
            w.Prefs.SetInt("CoinRewardsTries", 4);
            foreach (var (key, value) in new[] { ("MATCHES", 9), ("WINS", 5), ("MVP", 2), ("KILLS", 60), ("DEATHS", 30), ("RANK", 480), ("RANKHIGH", 510), ("RewardsTries", 7) })
                w.Prefs.SetInt(key, value);
            w.Prefs.SetString("LastCheckRewards", "20261217");
            w.Prefs.SetInt("PK2", 3);
            w.Prefs.SetString("PK2Status", "Activated");
        });
        var d = p.Data;
        // No name was stored, so it comes from the ID. This one has six characters, fewer than the
        // usual ten, and is used whole.
        Assert.Equal(("old-id", "old-id"), (d.saveData.ID, d.saveData.IGN));
        Assert.Equal((321, "20261201", 4), (d.coinsData.coins, d.coinsData.coinLastCheckRewards, d.coinsData.coinRewardsTries));
        var s = d.playerStatsData;
        Assert.Equal((9, 5, 2, 60, 30, 480, 510), (s.matches, s.wins, s.mvp, s.kill, s.death, s.rank, s.rank_high));
        // High kills and seasons had no older key and start at zero. The old check date and its 7
        // tries are kept, while the reset date is worked out from today.
        Assert.Equal((0, 0, "20261217", 7, "20270101"), (s.killHigh, s.seasons, s.lastCheck, s.intTries, s.nextReset));
        Assert.Equal((0, ""), (d.perksData.perksList[0].level, d.perksData.perksList[0].status));
        Assert.Equal((3, "Activated"), (d.perksData.perksList[1].level, d.perksData.perksList[1].status));
        // The bots start near the player: from his points less 25.
        Assert.All(d.botRanksData.botList, b => Assert.InRange(b.rank, 455, 2954));
        // Filling the records leaves the old preference in place.
        Assert.Equal("old-id", p.World.Prefs.GetString("ID"));
    }

    [Fact]
    public void The_bots_rise_once_a_day_however_many_days_were_skipped_and_not_while_a_season_reset_is_due()
    {
        using var p = new ProfileWorld(Day);
        var start = p.Data.botRanksData.botList.Select(b => b.rank).ToArray();
        // The restart uses another random seed, so equal ranks show that they were read from the
        // file and not drawn again.
        using (var sameDay = p.Restart()) Assert.Equal(start, sameDay.Data.botRanksData.botList.Select(b => b.rank));

        int[] later;
        using (var fiveDaysOn = p.Restart(Day.AddDays(5)))
        {
            later = [.. fiveDaysOn.Data.botRanksData.botList.Select(b => b.rank)];
            // Five days bring a single rise of 100 to 249. Five separate rises would add at least
            // 500.
            Assert.All(later.Zip(start), r => Assert.InRange(r.First - r.Second, 100, 249));
            Assert.Equal("20261223", fiveDaysOn.Data.botRanksData.lastAdjusted);
        }
        using (var againThatDay = p.Restart(Day.AddDays(5), seed: 9)) Assert.Equal(later, againThatDay.Data.botRanksData.botList.Select(b => b.rank));

        // 2 January: the season that ends on 1 January is over, and its reset works on the points as they stood.
        using var dueReset = p.Restart(new DateOnly(2027, 1, 2));
        // The last rise was on 23 December, so another would be due by date alone. The pending
        // reset holds it back.
        Assert.Equal(later, dueReset.Data.botRanksData.botList.Select(b => b.rank));
    }

    [Fact]
    public void A_statistics_record_without_a_season_date_gets_one_written()
    {
        using var p = new ProfileWorld(Day);
        p.Run(() =>
        {
            // The record is saved with its season date blanked. The 4 wins show that the rest of
            // it survives the repair.
            p.Data.playerStatsData.nextReset = "";
            p.Data.playerStatsData.wins = 4;
            p.Data.SaveStatsData();
        });
        using (var again = p.Restart()) Assert.Equal(("20270101", 4), (again.Data.playerStatsData.nextReset, again.Data.playerStatsData.wins));
        // Reading the file afresh shows that the date was written back and not only set in memory.
        Assert.Equal("20270101", p.Run(SaveSystem.LoadStatsData)!.nextReset);
    }

    [Fact]
    public void A_read_record_is_used_as_it_stands_and_nulls_read_as_empty()
    {
        using var p = new ProfileWorld(Day);
        p.Run(() => File.WriteAllText(p.PathOf("perks.velbrook"),
            Encryptor.Instance.HyperEncryption("{\"perksList\":[{\"name\":null,\"perktype\":\"PK1\",\"level\":2}]}", SaveSystem.encryptionKey)));
        using var again = p.Restart();
        // The missing second perk is not added to a record that was read, and asking for its level
        // gives 0.
        var only = Assert.Single(again.Data.perksData.perksList);
        Assert.Equal(("", "PK1", 2, ""), (only.name, only.perktype, only.level, only.status));
        Assert.Equal(0, again.Run(() => again.Perks.GetPerkLevel("PK2")));
    }
}
