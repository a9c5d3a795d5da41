/*
 * Tests the profile side of the main menu: rank and statistics, the rank ladder, the saved name,
 * the perk shop, ads, the season notice and keyboard focus. Start fixes the calendar before the
 * first scene loads, so no result depends on the real date. Changes that must last are checked
 * through Reload, which goes through the loader within the same world and returns new references;
 * the old ones must not be used after it. Click and Shown step the world themselves, so their
 * order in a test matters.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Game.Ads;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.Scenes;

public sealed class ProfileMenuTests
{
    private static readonly DateOnly Day = new(2026, 12, 18);

    /// <summary>
    /// The optional action runs before any scene exists, so preferences set in it are already there
    /// when the menu's components start.
    /// </summary>
    private static (GameHarness, MainSceneRefs) Start(Action<World>? before = null)
    {
        var h = new GameHarness();
        h.World.Calendar.Fixed = Day;
        before?.Invoke(h.World);
        return (h, h.StartGame());
    }

    private static MainSceneRefs Reload(GameHarness h)
    {
        using (h.World.Enter()) h.World.Scenes.LoadScene(GameScenes.Loader);
        // LoadScene does not have to take effect at once, so frames are stepped until the loader
        // is active. Without this wait RunToMainScene would still see the main scene and return
        // the references about to be replaced.
        for (int i = 0; i < 10 && h.World.Scenes.ActiveSceneIndex != GameScenes.Loader; i++) h.Step();
        return h.RunToMainScene();
    }

    /// <summary>
    /// Steps at least 9 frames, then returns the box's text, or an empty string when its panel is
    /// hidden, so old text in a closed box is not mistaken for a message.
    /// </summary>
    private static string Shown(GameHarness h)
    {
        h.StepSeconds(0.15f);
        var box = MessageBoxManager.Of(h.World)!;
        return box.panel!.ActiveSelf ? box.messageText!.Text : "";
    }

    private static void Click(GameHarness h, Engine.UI.Button button)
    {
        using (h.World.Enter()) button.Click();
        // One frame follows the click, for effects that arrive with the next update.
        h.Step();
    }

    /// <summary>
    /// The bar shows progress inside the rank, not points over the next limit: 180/250 would be
    /// 0.72, while 0.3 fits a rank running from 150 to 250, 30 of 100 points. In the highest case
    /// the points exceed the limit shown, 6500 over 6000, and the bar stops at 1.
    /// </summary>
    [Theory]
    [InlineData(0, "Trainee", "0/50", 0f)]
    [InlineData(180, "Specialist", "180/250", 0.3f)]
    [InlineData(6500, "General of the Army", "6500/6000", 1f)]
    public void The_profile_shows_the_rank_its_points_and_the_statistics(int points, string rank, string shown, float bar)
    {
        var (h, refs) = Start();
        var stats = refs.GameData.playerStatsData;
        (stats.rank, stats.rank_high, stats.matches, stats.wins, stats.mvp, stats.seasons, stats.killHigh, stats.death) = (points, 7000, 12, 7, 3, 2, 14, 40);
        // The profile is written and the scene reloaded, so the texts come from stored data and
        // not from the object just changed.
        using (h.World.Enter()) refs.GameData.SaveStatsData();
        refs = Reload(h);
        Assert.Equal((rank, shown, "7000"), (refs.ProfileRank.Text, refs.ProfileRankPoints.Text, refs.ProfileRankPointsHigh.Text));
        Assert.Equal(("12", "7", "3", "2", "14", "40"), (refs.ProfileMatches.Text, refs.ProfileWins.Text, refs.ProfileMvp.Text, refs.ProfileSeason.Text, refs.ProfileKillsHigh.Text, refs.ProfileDeaths.Text));
        // The last argument compares to three decimal places, which absorbs float rounding.
        Assert.Equal(bar, refs.ProfileRankProgress.FillAmount, 3);
        Assert.Same(ProfileIcons.Badge(Game.Utils.ArmyRanks.IndexOf(points)), refs.ProfileRankBadge.Texture);
        Assert.Equal(refs.GameData.saveData.ID, refs.PlayerID.Text);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_ladder_is_built_once_with_the_players_rank_in_yellow()
    {
        var (h, refs) = Start();
        refs.GameData.playerStatsData.rank = 260;
        // The points are changed only in memory, so GetStats is called to refresh the menu before
        // the ladder is opened.
        using (h.World.Enter()) refs.MainMenu.GetStats();
        Click(h, refs.RanksButton);
        Assert.True(refs.RanksMainCanvas.ActiveSelf);
        var rows = refs.MainMenu.PanelRanksHolder_;
        Assert.Equal(30, rows.Length);
        // 260 points fall in 250 to 349, the row at index 5. The neighbour at index 4 is checked
        // too, so colouring the whole ladder would fail.
        Assert.Equal(("Corporal", "250 - 349"), (refs.MainMenu.SBRank_[5]!.Text, refs.MainMenu.SBPoint_[5]!.Text));
        Assert.Equal(MainMenuController.CurrentRankColor, refs.MainMenu.SBRank_[5]!.Color);
        Assert.NotEqual(MainMenuController.CurrentRankColor, refs.MainMenu.SBRank_[4]!.Color);
        // Opening again must reuse the rows: the first is the same object and the holder still has
        // 30 children, not 60.
        Click(h, refs.RanksCloseButton);
        Click(h, refs.RanksButton);
        Assert.Same(rows[0], refs.MainMenu.PanelRanksHolder_[0]);
        Assert.Equal(30, refs.RanksCanvas.Transform.Children.Count);
        // Escape closes the ladder and is spent on that, so no quit question appears.
        h.Press(Key.Escape);
        Assert.False(refs.RanksMainCanvas.ActiveSelf);
        Assert.False(MessageBoxManager.Of(h.World)!.IsShowing);
        h.AssertNoErrors();
    }

    [Fact]
    public void The_name_is_saved_by_its_button_and_a_typed_name_is_enough_to_play()
    {
        var (h, refs) = Start();
        refs.NameUI.Text = "Marrow";
        Click(h, refs.SaveNameButton);
        // Text set from code does not end an edit, so nothing stores it. It is enough to enter
        // local play, but after the reload the name saved by the button is back.
        refs.NameUI.Text = "Unsaved";
        Click(h, refs.LocalNetworkButton);
        Assert.True(refs.MenuLocalSelection.ActiveSelf);
        refs = Reload(h);
        Assert.Equal("Marrow", refs.NameUI.Text);
    }

    [Fact]
    public void Online_play_and_quick_join_answer_as_for_a_signed_out_player()
    {
        var (h, refs) = Start();
        Click(h, refs.OnlineButton);
        Assert.Equal(MainMenuController.SignInFirstMessage, Shown(h));
        Assert.False(refs.LoadingScreenUI.ActiveSelf);
        Assert.True(refs.MenuSelection.ActiveSelf);
        // The box is dismissed between the two clicks, so the second message must come from quick
        // join and cannot be left over from the first.
        MessageBoxManager.Of(h.World)!.OnOkClicked();
        Click(h, refs.QuickJoinButton);
        Assert.Equal(MainMenuController.SignInFirstMessage, Shown(h));
        Assert.False(refs.LoadingScreenUI.ActiveSelf);
        MessageBoxManager.Of(h.World)!.OnOkClicked();
        // The player is still signed out, yet the answer is now about the name: the empty name is
        // checked before the sign-in.
        refs.NameUI.Text = "";
        Click(h, refs.OnlineButton);
        Assert.Equal(MainMenuController.EmptyNameMessage, Shown(h));
    }

    [Fact]
    public void The_console_button_twice_leaves_the_console_as_it_was_and_it_shows_the_log()
    {
        var (h, refs) = Start();
        Click(h, refs.ConsoleButton);
        Assert.True(refs.IngameConsole.ActiveSelf);
        h.Step(2);
        Assert.Contains("Mobile Ads SDK initialized.", refs.IngameConsole.GetComponentInChildren<DebugConsoleView>()!.logText!.Text, StringComparison.Ordinal);
        // The toggle has two effects to keep in step: it makes house ad loads fail at once, and
        // its state is stored, so it is still on after the reload and the free coins button
        // reports failure.
        using (h.World.Enter()) refs.AdsFailToggle.IsOn = true;
        Assert.True(refs.HouseAds.FailEveryLoad);
        Click(h, refs.ConsoleCloseButton);
        Assert.False(refs.IngameConsole.ActiveSelf);
        refs = Reload(h);
        Assert.True(refs.AdsFailToggle.IsOn);
        h.StepSeconds(0.5f);
        Click(h, refs.FreeCoinsButton);
        Assert.Equal(LoadRewarded.CoinFailed, Shown(h));
    }

    [Fact]
    public void A_level_is_bought_in_the_perk_shop_and_the_balance_follows()
    {
        var (h, refs) = Start();
        // A new profile has no coins, so the balance is 1300 and the first level costs 1300 - 1180
        // = 120.
        using (h.World.Enter()) refs.Coins.UpdateCoins(1300);
        Click(h, refs.PerksButton);
        Assert.True(refs.PerkShopWindow.ActiveSelf);
        var card = refs.PerkCards[0];
        Click(h, card.LevelUp);
        Assert.Contains("Level up success", Shown(h), StringComparison.Ordinal);
        MessageBoxManager.Of(h.World)!.OnOkClicked();
        h.Step();
        Assert.Equal("Wide Sight 1", card.Display.PerkNameText!.Text);
        // The menu groups digits by the current culture, so the expected text is formatted the
        // same way and the test passes on machines with other separators.
        Assert.Equal((1180).ToString("N0", System.Globalization.CultureInfo.CurrentCulture), refs.CoinText.Text);
        Assert.Equal(refs.CoinText.Text, refs.PerkShopCoinText.Text);
        Click(h, card.Switch);
        // The button names the action it offers, not the state: it reads Deactivate once the perk
        // is active, while the saved status below is "Activated".
        Assert.Equal("<color=red>Deactivate</color>", card.Display.PerkStatus!.Text);
        Click(h, card.More);
        Assert.True(refs.PerkPopUp.ActiveSelf);
        Assert.StartsWith("<b>Wide Sight 1</b>", refs.PerkDescriptionText.Text, StringComparison.Ordinal);
        // Escape closes only the topmost window: first the description, then the shop behind it.
        h.Press(Key.Escape);
        Assert.False(refs.PerkPopUp.ActiveSelf);
        Assert.True(refs.PerkShopWindow.ActiveSelf);
        h.Press(Key.Escape);
        Assert.False(refs.PerkShopWindow.ActiveSelf);
        refs = Reload(h);
        Assert.Equal((1, "Activated"), (refs.GameData.perksData.perksList[0].level, refs.GameData.perksData.perksList[0].status));
    }

    [Fact]
    public void Leaving_the_offline_ranking_runs_the_interstitial_check()
    {
        // The counter is preset to 9, so this single visit is enough to bring the ad, and showing
        // it sets the counter back to 0.
        var (h, refs) = Start(w => w.Prefs.SetInt(LoadInterstitial.CheckAdsShow, 9));
        h.StepSeconds(0.5f);
        Click(h, refs.OfflineRankingButton);
        h.StepSeconds(0.5f);
        Assert.True(refs.OfflineRankingWindow.ActiveSelf);
        Assert.NotEmpty(refs.Ranking.rankingData!);
        Click(h, refs.OfflineRankingCloseButton);
        h.StepSeconds(0.5f);
        Assert.False(refs.OfflineRankingWindow.ActiveSelf);
        Assert.True(refs.HouseAd.IsShowing);
        Assert.Equal(0, h.World.Prefs.GetInt(LoadInterstitial.CheckAdsShow));
        // An Escape right after the ad appears is ignored; three seconds later the same key closes
        // it. The closing press must not go on to open the quit question.
        h.Press(Key.Escape);
        Assert.True(refs.HouseAd.IsShowing);
        h.StepSeconds(3);
        h.Press(Key.Escape);
        Assert.False(refs.HouseAd.IsShowing);
        Assert.False(MessageBoxManager.Of(h.World)!.IsShowing);
    }

    [Fact]
    public void A_season_that_ended_is_reset_when_the_menu_loads_and_a_damaged_file_is_told_after_it()
    {
        var (h, refs) = Start();
        refs.GameData.playerStatsData.rank = 1300;
        using (h.World.Enter())
        {
            refs.GameData.SaveStatsData();
            // Overwrites the saved perks with text that cannot be read, so the next load has two
            // things to report: the ended season and the damaged file.
            h.World.Data.WriteAllText(SaveSystem.filePerkData, "damaged");
        }
        h.World.Calendar.Fixed = new DateOnly(2027, 1, 2);
        refs = Reload(h);
        // The season notice comes first. 1300 points leave 1300 / 6 = 216 and pay 1084, and the
        // profile behind the box already shows the new values.
        Assert.Equal("RANKING (Stats) HAS BEEN RESET\n\nYOUR NEW POINTS (216)\n\nYOU EARN +1084 COINS", Shown(h));
        Assert.Equal("216/250", refs.ProfileRankPoints.Text);
        Assert.Equal((1084).ToString("N0", System.Globalization.CultureInfo.CurrentCulture), refs.CoinText.Text);
        // The second message waits until the first is confirmed, so neither replaces the other.
        // The unreadable file is kept under an added ".damaged" ending.
        MessageBoxManager.Of(h.World)!.OnOkClicked();
        h.Step();
        Assert.Contains("damaged profile file was replaced", Shown(h), StringComparison.Ordinal);
        Assert.True(h.World.Data.Exists(SaveSystem.filePerkData + ".damaged"));
    }

    [Fact]
    public void A_window_opened_from_the_keyboard_takes_the_focus_keeps_tab_inside_and_gives_it_back()
    {
        var (h, refs) = Start();
        // Focused as if from the keyboard, which makes the focus mark visible. Enter then presses
        // the button in place of a click.
        h.World.Ui.Focus(refs.PerksButton, keyboard: true);
        h.Press(Key.Enter);
        Assert.True(refs.PerkShopWindow.ActiveSelf);
        Assert.Same(refs.PerkShopCloseButton, h.World.Ui.Focused);
        // After each Tab the focus must still be on something inside the window, so leaving it for
        // even one press fails.
        for (int i = 0; i < 8; i++)
        {
            h.Press(Key.Tab);
            Assert.True(h.World.Ui.Focused!.Transform.IsChildOf(refs.PerkShopWindow.Transform));
        }
        Assert.True(h.World.Ui.FocusVisible);
        h.Press(Key.Escape);
        Assert.False(refs.PerkShopWindow.ActiveSelf);
        // Closing returns the focus to the button that opened the window, with the mark still
        // visible, so a keyboard player goes on from the same place.
        Assert.Same(refs.PerksButton, h.World.Ui.Focused);
        Assert.True(h.World.Ui.FocusVisible);
    }
}
