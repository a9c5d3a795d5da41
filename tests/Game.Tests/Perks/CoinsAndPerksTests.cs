/*
 * Checks what a match pays, how the balance is kept, and how perks are levelled, switched on and
 * charged for. Apart from the pay table, the tests work on a ProfileWorld: they set coins, levels
 * or states in its data, call the coin and perk components through Run, and read back labels,
 * messages, the log and the balance. Restart opens a second world on the same saved profile, so a
 * value found there has been written to disk.
 */
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Perks;
using Dunmarrow.Game.Tests.GameData;

namespace Dunmarrow.Game.Tests.Perks;

public sealed class CoinsAndPerksTests
{
    private static readonly DateOnly Day = new(2026, 12, 18);

    // A perk as the rules' examples price it.
    private static readonly Game.Perks.Perks Sample = new()
    {
        name = "Sample", perkName = "Sample", description = "Adds ", type = "PK1",
        levelIncrease = 5, maxLevel = 3, coinsRequired = 100, activatedCost = 20,
    };

    /// <summary>
    /// The rows add up as 5 for a loss, 20 for a win and 30 for a win as MVP, plus the kills beyond
    /// deaths: 30 + (12 - 4) = 38. More deaths than kills take nothing off, so 2 kills and 9 deaths
    /// still pay 5.
    /// </summary>
    [Theory]
    [InlineData(true, true, 12, 4, 38)]
    [InlineData(false, false, 2, 9, 5)]
    [InlineData(false, false, 0, 3, 5)]
    [InlineData(true, true, 0, 0, 30)]
    [InlineData(true, false, 5, 5, 20)]
    public void A_match_pays_five_more_for_a_win_and_mvp_and_kills_beyond_deaths(bool winner, bool mvp, int kills, int deaths, int coins)
    {
        var world = new World();
        using var _ = world.Enter();
        Assert.Equal(coins, CoinManager.EarnCoinsKillBase(winner, mvp, kills, deaths));
        Assert.True(world.Log.Contains("Earn Total : " + coins.ToString(CultureInfo.InvariantCulture)));
    }

    [Fact]
    public void The_balance_is_saved_at_once_shown_in_the_number_format_and_never_wraps()
    {
        using var p = new ProfileWorld(Day);
        var label = p.Run(() => new GameObject("Coins").AddComponent<Label>());
        p.Coins.coinText = label;
        p.Run(() => p.Coins.EarnCoins(12345));
        p.Run(p.Coins.DisplayCoins);
        // The group separator depends on the machine's culture, so the expected text is formed
        // with it instead of being written out.
        Assert.Equal(12345.ToString("N0", CultureInfo.CurrentCulture), label.Text);
        // 12345 is already there, so a plain int sum would overflow to a negative number. The
        // balance has to stop at int.MaxValue.
        p.Run(() => p.Coins.EarnCoins(int.MaxValue));
        Assert.Equal(int.MaxValue, p.Run(p.Coins.GetCoins));
        // No save is asked for here, so the balance read after the restart shows that EarnCoins
        // wrote it itself.
        using var again = p.Restart();
        Assert.Equal(int.MaxValue, again.Data.coinsData.coins);
    }

    [Fact]
    public void Levels_cost_more_each_time_up_to_the_highest_and_need_the_coins()
    {
        using var p = new ProfileWorld(Day);
        p.Perks.perkList = [Sample, PerkCatalogue.SixthSense];
        var card = p.Run(() => Card(p, Sample));
        // UpdateCoins sets the balance rather than adding to it. The three levels cost 100 + 200 +
        // 300 = 600, which leaves the 50 checked after the loop.
        p.Run(() => p.Coins.UpdateCoins(650));
        int[] prices = [100, 200, 300];
        for (int level = 0; level < 3; level++)
        {
            // The next level costs 100 times its number, while the active cost follows the level
            // already held: 0, then 20, then 40.
            Assert.Equal($"Level Up Cost : {prices[level]}\n<color=orange>Active Cost : {level * 20}</color>", card.CoinsRequiredText!.Text);
            p.Run(() => p.Perks.LevelUp(Sample));
            Assert.Equal($"<color=lime><b>Level up success</b>!\n\nSample {level + 1}</color>", p.ShownMessage());
            p.Box.OnOkClicked();
            // The test never redraws the card; LevelUp reaches it through perkDisplayList, where
            // Card put it.
            Assert.Equal("Sample " + (level + 1), card.PerkNameText!.Text);
        }
        Assert.Equal(50, p.Run(p.Coins.GetCoins));
        Assert.Equal("Max Level\n<color=orange>Active Cost : 60</color>", card.CoinsRequiredText!.Text);
        // The 50 coins left would not pay for a further level either, so this message shows that
        // the level limit wins over the coin check.
        p.Run(() => p.Perks.LevelUp(Sample));
        Assert.Equal("Max level has been reach!", p.ShownMessage());
        p.Box.OnOkClicked();

        p.Run(() => p.Perks.LevelUp(PerkCatalogue.SixthSense));
        Assert.Equal("<color=red>Insufficient Coins!</color>", p.ShownMessage());
        // A refused purchase must leave both the coins and the level as they were.
        Assert.Equal((50, 0), (p.Run(p.Coins.GetCoins), p.Run(() => p.Perks.GetPerkLevel("PK2"))));
        using var again = p.Restart();
        Assert.Equal(3, again.Data.perksData.perksList[0].level);
    }

    [Fact]
    public void A_perk_that_is_on_adds_its_bonus_and_charges_its_fee_at_each_match_start_when_the_coins_cover_it()
    {
        using var p = new ProfileWorld(Day);
        p.Perks.perkList = [Sample, PerkCatalogue.SixthSense];
        p.Data.perksData.perksList[0].level = 2;
        // Level 2 alone gives nothing while the perk is switched off.
        Assert.Equal(0, p.Run(() => p.Perks.ActiveBonusEffect(PerkType.FOVWide)));

        var card = p.Run(() => Card(p, Sample));
        Assert.Equal("Activate", card.PerkStatus!.Text);
        p.Run(() => p.Perks.SetPerkStatus(Sample));
        Assert.Equal("<color=red>Deactivate</color>", card.PerkStatus.Text);
        p.Run(() => p.Coins.UpdateCoins(100));
        // ActiveBonusEffect is not a plain read: it also takes the fee. At level 2 the bonus is 5
        // x 2 = 10 and the fee 20 x 2 = 40, so 100 coins become 60, and a second call would charge
        // again.
        Assert.Equal(10, p.Run(() => p.Perks.ActiveBonusEffect(PerkType.FOVWide)));
        Assert.Equal(60, p.Run(p.Coins.GetCoins));
        Assert.True(p.World.Log.Contains("Cost : 40"));

        // One coin short of the fee of 40: no bonus and no charge, but the perk stays switched on
        // for a later match.
        p.Run(() => p.Coins.UpdateCoins(39));
        Assert.Equal(0, p.Run(() => p.Perks.ActiveBonusEffect(PerkType.FOVWide)));
        Assert.Equal(39, p.Run(p.Coins.GetCoins));
        Assert.Equal("Activated", p.Run(() => p.Perks.GetPerkActive("PK1")));

        // A perk switched on with no level gives nothing and costs nothing.
        p.Run(() => p.Perks.SetPerkStatus(PerkCatalogue.SixthSense));
        Assert.Equal(0, p.Run(() => p.Perks.ActiveBonusEffect(PerkType.SenseRange)));
        Assert.Equal(39, p.Run(p.Coins.GetCoins));
    }

    [Fact]
    public void Switching_a_card_twice_returns_it_to_its_first_state_and_writes_each_time()
    {
        using var p = new ProfileWorld(Day);
        string file = p.PathOf("perks.velbrook");
        // The whole file is kept as text, so the last check also catches a change outside the
        // status.
        string before = File.ReadAllText(file);
        p.Run(() => p.Perks.SetPerkStatus(PerkCatalogue.WideSight));
        // The second world is closed before the next switch writes the same file.
        using (var on = p.Restart()) Assert.Equal("Activated", on.Data.perksData.perksList[0].status);
        p.Run(() => p.Perks.SetPerkStatus(PerkCatalogue.WideSight));
        Assert.Equal(before, File.ReadAllText(file));
    }

    [Fact]
    public void The_pop_up_shows_the_level_what_it_gives_and_its_fee()
    {
        using var p = new ProfileWorld(Day);
        var text = p.Run(() => new GameObject("Description").AddComponent<Label>());
        var popUp = p.Run(() => new GameObject("PopUp"));
        popUp.SetActive(false);
        p.Perks.descriptionText = text;
        p.Perks.popUpCanvas = popUp;
        // Entry 1 holds Sixth Sense and entry 0 the PK1 perk, so tests that write levels directly
        // depend on this order.
        p.Data.perksData.perksList[1].level = 3;
        p.Run(() => p.Perks.DisplayPerks(PerkCatalogue.SixthSense));
        // Formed with the same float arithmetic and culture as the label, so rounding and the
        // decimal sign agree. The fee of 9 is 3 for each of the three levels.
        float extra = 0.1f * 3;
        Assert.Equal("<b>Sixth Sense 3</b>\n\n<color=white>" + PerkCatalogue.SixthSense.description + "</color>" + extra.ToString(CultureInfo.CurrentCulture) +
                     "\n\n<color=white>Active Cost : </color>9", text.Text);
        Assert.True(popUp.ActiveSelf);
        Assert.Same(PerkCatalogue.SixthSense, p.Perks.currentHoldPerk);
    }

    [Fact]
    public void An_advertisement_pays_100_to_149_coins_with_a_message()
    {
        using var p = new ProfileWorld(Day);
        p.Run(p.Coins.CoinReward);
        int coins = p.Run(p.Coins.GetCoins);
        Assert.InRange(coins, 100, 149);
        // The amount varies, so the message is compared with the balance. That works because a new
        // profile starts with no coins.
        Assert.Equal($"<color=lime>You earn +<b>{coins}</b> coins</color>", p.ShownMessage());
    }

    /// <summary>
    /// Builds a card by hand and must run inside the profile's world, since it creates game
    /// objects. The labels have to be in place before DisplayDetail fills them, and without the
    /// entry in perkDisplayList later level-ups and switches would not reach the card.
    /// </summary>
    private static PerkDisplay Card(ProfileWorld p, Game.Perks.Perks perk)
    {
        var go = new GameObject("Card " + perk.type);
        var card = go.AddComponent<PerkDisplay>();
        card.perk = perk;
        card.PerkNameText = new GameObject("Name", go.Transform).AddComponent<Label>();
        card.CoinsRequiredText = new GameObject("Cost", go.Transform).AddComponent<Label>();
        card.PerkStatus = new GameObject("Status", go.Transform).AddComponent<Label>();
        p.Perks.perkDisplayList.Add(card);
        card.DisplayDetail();
        return card;
    }
}
