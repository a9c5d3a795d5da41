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

    /// <summary>The match HUD; its controls are driven only while it shows.</summary>
    public GameObject? Hud;

    /// <summary>Whether the mouse should be held by the window: a match runs and no panel wants the pointer.</summary>
    public bool WantsCursorCaptured { get; private set; }

    protected override void Awake()
    {
        var map = ControlMap.Create();
        map.Load(World.Prefs, World.Log.Write);
        World.Input.Actions = map;
    }

    protected override void Update()
    {
        var input = World.Input;
        bool playing = GameTimer.Instance is { isGameStarted.Value: true, GameOver.Value: false } && InMatch;
        if (input.WasBindingPressed(ControlNames.Help))
            HelpOverlay?.SetActive(!(HelpOverlay?.ActiveSelf ?? true));
        var hud = InGameUIManager.Instance;
        if (InMatch && hud is not null)
        {
            if (input.WasBindingPressed(ControlNames.Scoreboard)) hud.ShowScoreboard();
            else if (input.WasBindingReleased(ControlNames.Scoreboard) && hud.ScoreboardShown) hud.CloseScoreboard();
        }
        WantsCursorCaptured = playing && HelpOverlay is not { ActiveSelf: true } && LoadoutPanel is not { ActiveSelf: true }
            && hud is not { ScoreboardShown: true } && MessageBoxManager.Of(World) is not { IsShowing: true };
        if (WantsCursorCaptured) input.RequestPointerCapture();
    }

    private bool InMatch => Hud is { ActiveInHierarchy: true };
}
