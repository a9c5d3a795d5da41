using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>
/// The match's side of the controls: gives the world's input the match's action map (the desktop maps
/// keyboard, mouse and gamepad by it), answers the help binding, shows the scoreboard while its binding
/// is held, and asks the window to hold the mouse for turning while a match runs and nothing on screen
/// (help, loadouts, the scoreboard, a message box) wants the pointer.
/// </summary>
public sealed class MatchControls : Component
{
    public GameObject? HelpOverlay;
    public GameObject? LoadoutPanel;
    public GameObject? SettingsWindow;

    /// <summary>The match HUD; its controls are driven only while it shows.</summary>
    public GameObject? Hud;

    /// <summary>Whether the mouse should be held by the window: a match runs and no panel wants the pointer.</summary>
    public bool WantsCursorCaptured { get; private set; }

    /// <summary>The board was opened by holding its binding, so letting go closes it.</summary>
    private bool boardHeld;

    protected override void Awake()
    {
        var map = ControlMap.Create();
        map.Load(World.Prefs, World.Log.Write);
        Game.UI.Settings.PlayerSettings.Of(World).ApplyMouse(map);
        World.Input.Actions = map;
    }

    protected override void Update()
    {
        var input = World.Input;
        bool playing = GameTimer.Instance is { isGameStarted.Value: true, GameOver.Value: false } && InMatch;
        if (input.WasBindingPressed(ControlNames.Help))
            HelpOverlay?.SetActive(!(HelpOverlay?.ActiveSelf ?? true));
        var hud = InGameUIManager.Instance;
        var box = MessageBoxManager.Of(World);
        if (InMatch && hud is not null) AnswerScoreboardBinding(input, hud, box);
        WantsCursorCaptured = playing && HelpOverlay is not { ActiveSelf: true } && LoadoutPanel is not { ActiveSelf: true }
            && SettingsWindow is not { ActiveInHierarchy: true }
            && hud is not { ScoreboardShown: true } && box is not { IsShowing: true };
        if (WantsCursorCaptured) input.RequestPointerCapture();
    }

    private bool InMatch => Hud is { ActiveInHierarchy: true };

    private void AnswerScoreboardBinding(Engine.Input.InputState input, InGameUIManager hud, MessageBoxManager? box)
    {
        // Tab moves between a message box's answers; it opens no board meanwhile.
        if (input.WasBindingPressed(ControlNames.Scoreboard) && box is not { IsShowing: true })
        {
            hud.ShowScoreboard();
            boardHeld = true;
        }
        else if (input.WasBindingReleased(ControlNames.Scoreboard) && boardHeld)
        {
            boardHeld = false;
            if (hud.ScoreboardShown) hud.CloseScoreboard();
        }
    }
}
