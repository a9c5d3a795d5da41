using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Tweeners;
using Dunmarrow.Game.UI;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// Every object of the main scene that the match side wires to, by the names the game's components
/// use. Filled by the scene's builders before any component starts; nothing here is ever null after
/// <see cref="MainScene.Build"/>.
/// </summary>
public sealed class MainSceneRefs
{
    /// <summary>The sign-in panel, its windows and the online boards.</summary>
    public AccountRefs Account { get; set; } = new();

    // Menu panels
    public GameObject ServerSelection { get; set; } = null!;
    public GameObject MenuSelection { get; set; } = null!;
    public GameObject MenuLocalSelection { get; set; } = null!;
    public GameObject MenuLocalHostSelection { get; set; } = null!;
    public GameObject MenuOnlinePublicSelection { get; set; } = null!;
    public GameObject MenuOnlineLobbiesSelection { get; set; } = null!;
    public GameObject MenuOnlineCreateSelection { get; set; } = null!;

    // Online play: the two quick battles, the lobby list with its rows, the form of a lobby of one's own.
    public Button QuickBattleButton { get; set; } = null!;
    public Button InstantBattleButton { get; set; } = null!;
    public Button LobbiesButton { get; set; } = null!;
    public Button OpenCreateLobbyButton { get; set; } = null!;
    public Button OnlineBackButton { get; set; } = null!;
    public GameObject PanelParentLobby { get; set; } = null!;
    public Template PanelLobbyTemplate { get; set; } = null!;
    public GameObject NoLobbiesHint { get; set; } = null!;
    public Button LobbiesBackButton { get; set; } = null!;
    public Button LobbiesRefreshButton { get; set; } = null!;
    public InputField LobbyName { get; set; } = null!;
    public InputField LobbyGameMinute { get; set; } = null!;
    public ListValueManager LobbyGameModeInput { get; set; } = null!;
    public InputField LobbyBotCountInput { get; set; } = null!;
    public Button CreateLobbyButton { get; set; } = null!;
    public Button CreateBackButton { get; set; } = null!;

    /// <summary>The build code in the menu's corner, written by the online matchmaking.</summary>
    public Label BuildUI { get; set; } = null!;

    // Menu fields: NameUI is also the menu's IGN field; ServerLocalhost is one field shown in both local panels.
    public InputField NameUI { get; set; } = null!;
    public InputField ServerLocalhost { get; set; } = null!;
    public InputField LANGameMinute { get; set; } = null!;
    public InputField LANBotCountInput { get; set; } = null!;
    public ListValueManager GameModeInput { get; set; } = null!;

    /// <summary>The join panel's hint under the code, and the one that takes its place after a failed join.</summary>
    public Label JoinCodeHint { get; set; } = null!;
    public Label JoinFailedHint { get; set; } = null!;

    // The menu's sound switches and their icons
    public Button SoundButton { get; set; } = null!;
    public Button BGSoundButton { get; set; } = null!;
    public Image SoundUI { get; set; } = null!;
    public Image BGSoundUI { get; set; } = null!;

    // Menu buttons
    public Button SoloButton { get; set; } = null!;
    public ModeChoiceBuilder.SoloDifficulty SoloDifficulty { get; set; } = null!;
    public Button SettingsButton { get; set; } = null!;
    public Button MatchSettingsButton { get; set; } = null!;
    public Settings.SettingsWindowBuilder.Screen Settings { get; set; } = null!;
    public Button LocalNetworkButton { get; set; } = null!;
    public Button OnlineButton { get; set; } = null!;
    public Button QuitButton { get; set; } = null!;
    public Button JoinButton { get; set; } = null!;
    public Button HostGameButton { get; set; } = null!;
    public Button JoinBackButton { get; set; } = null!;
    public Button HostButton { get; set; } = null!;
    public Button HostBackButton { get; set; } = null!;

    // Loading screen
    public GameObject LoadingScreenUI { get; set; } = null!;
    public Label LoadingStatusUI { get; set; } = null!;
    public Button LoadingCancellationButton { get; set; } = null!;
    public LoadingController LoadingController { get; set; } = null!;

    /// <summary>The chosen map's preview, shown on the loading screen; plain until given a texture.</summary>
    public Image mapOverview { get; set; } = null!;

    // Match HUD
    public GameObject IngameUI { get; set; } = null!;

    /// <summary>The soldier's sticks, buttons, bars and ammunition, shown only while the match runs.</summary>
    public GameObject SoldierControls { get; set; } = null!;
    public Label TimerUI { get; set; } = null!;

    /// <summary>The one feed of joins and kills, the object named "BroadcastUI".</summary>
    public Label BroadCastUI { get; set; } = null!;

    /// <summary>The welcome label named "GameDetails", and the panel around it to hide once the match opens.</summary>
    public Label GameDetails { get; set; } = null!;
    public GameObject GameDetailsPanel { get; set; } = null!;

    public GameObject NotificationUI { get; set; } = null!;
    public GameObject RestartButton { get; set; } = null!;
    public GameObject WinnerUIParent { get; set; } = null!;
    public Template PanelWinnerTemplate { get; set; } = null!;
    public Button BackToMenuButton { get; set; } = null!;
    public GameTime.OwnResultRow OwnResult { get; set; } = null!;
    public Button MenuButton { get; set; } = null!;
    public Label MyKillUI { get; set; } = null!;
    public Label MyDeathUI { get; set; } = null!;
    public Label Notif { get; set; } = null!;
    public Button DoublePointsReward { get; set; } = null!;
    public Label DoublePointsRewardText { get; set; } = null!;

    // Scoreboard window (rows come with the player's scoreboard)
    public GameObject ScoreboardCanvas { get; set; } = null!;
    public GameObject ScoreboardContentCanvas { get; set; } = null!;
    public Label TMDScoreUI { get; set; } = null!;
    public Button ScoreboardButton { get; set; } = null!;
    public UIDisplayOnTweener scoreboardTweener { get; set; } = null!;
    public OverlayCover scoreboardCover { get; set; } = null!;
    public Button ScoreboardCloseButton { get; set; } = null!;

    /// <summary>Empty regions kept for later parts of the HUD.</summary>
    public RectTransform HealthArea { get; set; } = null!;
    public RectTransform StaminaArea { get; set; } = null!;
    public RectTransform MovementStickArea { get; set; } = null!;
    public RectTransform AimStickArea { get; set; } = null!;
    public RectTransform MinimapArea { get; set; } = null!;

    // World
    public GameObject mapParent { get; set; } = null!;
    public GameObject aiSetup { get; set; } = null!;
    public GameObject leafParticles { get; set; } = null!;
    public Camera MainCamera { get; set; } = null!;

    /// <summary>The follow camera tagged "V Cam Main"; the local player becomes its target.</summary>
    public VirtualCamera FollowCamera { get; set; } = null!;

    // Canvases and scene components
    public Canvas MenuCanvas { get; set; } = null!;
    public Canvas HudCanvas { get; set; } = null!;
    public Canvas LoadingCanvas { get; set; } = null!;
    public GameObject SceneComponents { get; set; } = null!;
    public MainMenuController MainMenu { get; set; } = null!;
    public ConfirmationManager Confirmation { get; set; } = null!;
    public InGameUIManager InGameUI { get; set; } = null!;

    // The profile card, the coin bar and the menu's windows
    public Button SaveNameButton { get; set; } = null!;
    public Image ProfileRankBadge { get; set; } = null!;
    public Label ProfileRank { get; set; } = null!;
    public Label ProfileRankPoints { get; set; } = null!;
    public Label ProfileRankPointsHigh { get; set; } = null!;
    public Image ProfileRankProgress { get; set; } = null!;
    public Label ProfileMatches { get; set; } = null!;
    public Label ProfileWins { get; set; } = null!;
    public Label ProfileMvp { get; set; } = null!;
    public Label ProfileSeason { get; set; } = null!;
    public Label ProfileKillsHigh { get; set; } = null!;
    public Label ProfileDeaths { get; set; } = null!;
    public Label PlayerID { get; set; } = null!;
    public Button RanksButton { get; set; } = null!;
    public Button OfflineRankingButton { get; set; } = null!;
    public Button PerksButton { get; set; } = null!;
    public Button QuickJoinButton { get; set; } = null!;
    public Button ConsoleButton { get; set; } = null!;
    public Label CoinText { get; set; } = null!;
    public Button FreeCoinsButton { get; set; } = null!;

    public GameObject RanksMainCanvas { get; set; } = null!;
    public GameObject RanksCanvas { get; set; } = null!;
    public Template RanksRowTemplate { get; set; } = null!;
    public Button RanksCloseButton { get; set; } = null!;

    public GameObject OfflineRankingWindow { get; set; } = null!;
    public GameObject LBContentCanvas { get; set; } = null!;
    public Template LBRowTemplate { get; set; } = null!;
    public Label LeaderboardMyRankUI { get; set; } = null!;
    public UIDisplayOnTweener OfflineRankingTweener { get; set; } = null!;
    public Button OfflineRankingCloseButton { get; set; } = null!;

    public GameObject PerkShopWindow { get; set; } = null!;
    public Button PerkShopCloseButton { get; set; } = null!;
    public Label PerkShopCoinText { get; set; } = null!;
    public List<PerkShopBuilder.Card> PerkCards { get; set; } = [];
    public GameObject PerkPopUp { get; set; } = null!;
    public Label PerkDescriptionText { get; set; } = null!;
    public Button PerkPopUpCloseButton { get; set; } = null!;
    public Button PerkPopUpLevelUpButton { get; set; } = null!;
    public Button PerkPopUpSwitchButton { get; set; } = null!;

    public GameObject IngameConsole { get; set; } = null!;
    public Button ConsoleCloseButton { get; set; } = null!;
    public Toggle AdsFailToggle { get; set; } = null!;

    // The profile and the advertisements
    public GameData.GameDataManager GameData { get; set; } = null!;
    public General.CoinManager Coins { get; set; } = null!;
    public General.PerksManager Perks { get; set; } = null!;
    public LocalRankingManager Ranking { get; set; } = null!;
    public Ads.HouseAdCard HouseAd { get; set; } = null!;
    public Ads.HouseAdProvider HouseAds { get; set; } = null!;
    public Ads.LoadRewarded Rewards { get; set; } = null!;
    public Ads.LoadInterstitial Interstitial { get; set; } = null!;
}
