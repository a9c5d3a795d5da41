/*
 * Assembles the main scene in one pass, with a single MainSceneRefs object carrying every
 * reference from step to step. The builders create the menu, HUD, loading overlay and world roots
 * and fill the refs; AddSceneComponents then copies them into the controllers, and WireMenu
 * connects buttons to those controllers. The remaining setups attach the profile, account, match
 * and settings. Since references are copied when a step runs, a step must come after whatever
 * fills the properties it reads.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Scenes.Match;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// Scene 2: the menus and the match in one scene. The match side attaches itself at the end; the
/// scene's references are then kept as the world's <see cref="MainSceneRefs"/> instance.
/// </summary>
public static class MainScene
{
    public static MainSceneRefs Build(World world)
    {
        GameLayers.Register(world);
        // SceneComponents is created with the refs because AddSceneComponents puts the controllers
        // on it.
        var refs = new MainSceneRefs { SceneComponents = new GameObject(world, "SceneComponents") };
        MenuBuilder.Build(world, refs);
        HudBuilder.Build(world, refs);
        LoadingScreenBuilder.Build(world, refs);
        WorldRootsBuilder.Build(world, refs);
        AddSceneComponents(refs);
        ProfileSetup.Attach(world, refs);
        AccountSetup.Attach(refs);
        // Needs MainMenu and Confirmation, which AddSceneComponents stores in the refs.
        WireMenu(refs);
        MatchSetup.Attach(refs);
        Settings.SettingsSetup.Attach(world, refs);
        // The scene as built, for tools and tests; the next load replaces it.
        world.Instances.Set(refs);
        // The refs are registered in the world only just before this, so steps called during Build
        // must use the argument they are given, not look the instance up.
        return refs;
    }

    /// <summary>
    /// Adds the menu controller, confirmation, HUD manager and key handler to one object and hands
    /// each the references it works with. These are one-time copies: replacing a property of refs
    /// afterwards does not reach the component that already received the old object.
    /// </summary>
    private static void AddSceneComponents(MainSceneRefs refs)
    {
        var go = refs.SceneComponents;
        var menu = go.AddComponent<MainMenuController>();
        menu.IGN = refs.NameUI;
        menu.ServerSelection = refs.ServerSelection;
        menu.MenuSelection = refs.MenuSelection;
        menu.MenuLocalSelection = refs.MenuLocalSelection;
        menu.MenuLocalHostSelection = refs.MenuLocalHostSelection;
        menu.MenuOnlinePublicSelection = refs.MenuOnlinePublicSelection;
        menu.MenuOnlineLobbiesSelection = refs.MenuOnlineLobbiesSelection;
        menu.MenuOnlineCreateSelection = refs.MenuOnlineCreateSelection;
        menu.IngameUI = refs.IngameUI;
        menu.LoadingScreen = refs.LoadingScreenUI;
        // Unlike the plain copies above, this reads a member of the label, so a join panel that
        // was not built fails here at once instead of leaving a null behind.
        menu.JoinCodeHint = refs.JoinCodeHint.GameObject;
        menu.JoinFailedHint = refs.JoinFailedHint.GameObject;
        menu.IngameConsole = refs.IngameConsole;
        (menu.ProfileRank, menu.ProfileRankPoints, menu.ProfileRankPointsHigh, menu.ProfileRankProgress, menu.ProfileRankBadge) =
            (refs.ProfileRank, refs.ProfileRankPoints, refs.ProfileRankPointsHigh, refs.ProfileRankProgress, refs.ProfileRankBadge);
        (menu.ProfileMatches, menu.ProfileWins, menu.ProfileMvp, menu.ProfileSeason, menu.ProfileKillsHigh, menu.ProfileDeaths, menu.PlayerID) =
            (refs.ProfileMatches, refs.ProfileWins, refs.ProfileMvp, refs.ProfileSeason, refs.ProfileKillsHigh, refs.ProfileDeaths, refs.PlayerID);
        // One badge per row of the rank table, in table order, so the badge at index i belongs to
        // rank i; a table of 3 ranks would ask for badges 0, 1 and 2. Adding a rank therefore also
        // calls for a badge at the new index.
        menu.RankBadges = [.. Enumerable.Range(0, Utils.ArmyRanks.Table.Count).Select(ProfileIcons.Badge)];
        (menu.RanksMainCanvas, menu.RanksCanvas, menu.RanksRowTemplate) = (refs.RanksMainCanvas, refs.RanksCanvas, refs.RanksRowTemplate);
        (menu.SoloBotsText, menu.SoloVisionText, menu.SoloDifficultyNote) = (refs.SoloDifficulty.Bots, refs.SoloDifficulty.Vision, refs.SoloDifficulty.Note);
        refs.MainMenu = menu;

        refs.Confirmation = go.AddComponent<ConfirmationManager>();

        var hud = go.AddComponent<InGameUIManager>();
        // The transforms come from the same two labels that are assigned below as MyKillUI and
        // MyDeathUI, so each pair has to stay in step.
        hud.playerKillsTransform = refs.MyKillUI.Transform;
        hud.playerDeathsTransform = refs.MyDeathUI.Transform;
        hud.ScoreboardCanvas = refs.ScoreboardCanvas;
        hud.TMDScoreUI = refs.TMDScoreUI;
        hud.ScoreboardButton = refs.ScoreboardButton;
        hud.ScoreboardContentCanvas = refs.ScoreboardContentCanvas;
        hud.scoreboardTweener = refs.scoreboardTweener;
        hud.scoreboardCover = refs.scoreboardCover;
        // The HUD's own buttons are connected here because the manager already exists; WireMenu
        // covers only the menu and confirmation buttons.
        refs.ScoreboardButton.OnClick.AddListener(hud.ToggleScoreboard);
        refs.ScoreboardCloseButton.OnClick.AddListener(hud.CloseScoreboard);
        hud.MyKillUI = refs.MyKillUI;
        hud.MyDeathUI = refs.MyDeathUI;
        hud.Notif = refs.Notif;
        hud.DoublePointsReward = refs.DoublePointsReward;
        hud.DoublePointsRewardText = refs.DoublePointsRewardText;
        refs.InGameUI = hud;

        // Added last, as it takes the menu controller and the confirmation made above.
        var keys = go.AddComponent<MainSceneKeys>();
        keys.ServerSelection = refs.ServerSelection;
        keys.IngameUI = refs.IngameUI;
        keys.menu = menu;
        keys.confirmation = refs.Confirmation;
        keys.LoadingCancel = refs.LoadingCancellationButton;
    }

    /// <summary>The buttons that only move between menu panels or ask a question; starts and leaving are the match side's.</summary>
    private static void WireMenu(MainSceneRefs refs)
    {
        var menu = refs.MainMenu;
        var confirm = refs.Confirmation;
        refs.LocalNetworkButton.OnClick.AddListener(menu.PlayLocal);
        // The result is discarded, so the click handler returns without waiting and nothing here
        // reacts to how the call ends. The same holds for QuickJoin.
        refs.OnlineButton.OnClick.AddListener(() => _ = menu.PlayOnline());
        refs.QuickJoinButton.OnClick.AddListener(() => _ = menu.QuickJoin());
        refs.SaveNameButton.OnClick.AddListener(menu.SaveIGN);
        refs.RanksButton.OnClick.AddListener(menu.ShowRanking);
        refs.RanksCloseButton.OnClick.AddListener(() => refs.RanksMainCanvas.SetActive(false));
        refs.ConsoleButton.OnClick.AddListener(menu.ConsoleController);
        // Opening and closing go through the same method, so ConsoleController has to work out
        // from the current state which one is meant.
        refs.ConsoleCloseButton.OnClick.AddListener(menu.ConsoleController);
        // Only asks the question; quitting itself is not done by this handler.
        refs.QuitButton.OnClick.AddListener(() => confirm.DisplayConfirmation(ConfirmationType.ConfirmQuit));
        var solo = refs.SoloDifficulty;
        // The sign is the direction of the step: -1 for the "less" buttons and 1 for the "more"
        // ones. Limits are left to the menu controller.
        solo.BotsLess.OnClick.AddListener(() => menu.StepSoloBots(-1));
        solo.BotsMore.OnClick.AddListener(() => menu.StepSoloBots(1));
        solo.VisionLess.OnClick.AddListener(() => menu.StepSoloVision(-1));
        solo.VisionMore.OnClick.AddListener(() => menu.StepSoloVision(1));
        refs.HostGameButton.OnClick.AddListener(menu.OpenLocalHost);
        // All the back buttons share one Back call without saying which panel they are on, so the
        // controller must decide where to go.
        refs.JoinBackButton.OnClick.AddListener(() => menu.Back());
        refs.HostBackButton.OnClick.AddListener(() => menu.Back());
        refs.LobbiesButton.OnClick.AddListener(menu.OpenLobbies);
        refs.LobbiesRefreshButton.OnClick.AddListener(menu.ListAvailableLobbies);
        refs.OpenCreateLobbyButton.OnClick.AddListener(menu.OpenCreateLobby);
        refs.OnlineBackButton.OnClick.AddListener(() => menu.Back());
        refs.LobbiesBackButton.OnClick.AddListener(() => menu.Back());
        refs.CreateBackButton.OnClick.AddListener(() => menu.Back());
        // The menu button and the later back-to-menu button raise the same confirmation, so
        // leaving a match goes through one question from either place.
        refs.MenuButton.OnClick.AddListener(() => confirm.DisplayConfirmation(ConfirmationType.ConfirmReturnMenu));
        refs.BackToMenuButton.OnClick.AddListener(() => confirm.DisplayConfirmation(ConfirmationType.ConfirmReturnMenu));
    }
}
