/*
 * Gathers references to menu, loading-screen and HUD objects in one holder, without logic or
 * checks of its own. Every field is nullable and empty until something assigns it, so a reader has
 * to allow for null.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.Scenes.Match;

/// <summary>The menu and HUD objects the match components are wired to.</summary>
public sealed class MatchSceneRefs
{
    // Menu.
    public GameObject? ServerSelection;
    public GameObject? MenuSelection;
    public GameObject? MenuLocalSelection;
    public GameObject? MenuLocalHostSelection;
    public InputField? NameUI;
    public InputField? ServerLocalhost;
    public ListValueManager? GameModeInput;
    public InputField? LANGameMinute;
    public InputField? LANBotCountInput;
    public Button? SoloButton;
    public Button? HostButton;
    public Button? JoinButton;

    // Loading screen.
    public GameObject? LoadingScreenUI;
    public Label? LoadingStatusUI;
    /// <summary>
    /// Held as the button itself, so a click listener can be added; code that only shows or hides
    /// it needs its GameObject.
    /// </summary>
    public Button? LoadingCancellationButton;
    public Image? mapOverview;

    // Match.
    public GameObject? IngameUI;
    public GameObject? aiSetup;
    public GameObject? leafParticles;
    public Transform? mapParent;
    public Label? TimerUI;
    public Label? BroadCastUI;
    public GameObject? NotificationUI;
    public GameObject? WinnerUIParent;
    public Template? PanelWinnerTemplate;
    /// <summary>
    /// Held as an object, unlike the menu's buttons, so it can be switched on and off but offers no
    /// click event directly.
    /// </summary>
    public GameObject? BackToMenuButton;
    public Transform? playerKillsTransform;
    public Transform? playerDeathsTransform;
    public Label? MyKillUI;
    public Label? MyDeathUI;
    public Label? Notif;
    public GameObject? DoublePointsReward;
    public Label? DoublePointsRewardText;
}
