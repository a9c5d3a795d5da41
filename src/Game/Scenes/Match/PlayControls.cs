using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;

namespace Dunmarrow.Game.Scenes.Match;

/// <summary>
/// Shows the soldier's controls only while the match runs: before it the welcome panel, after it the
/// result hold the middle of the screen, and the controls under them would do nothing. When the match
/// ends the result also replaces a death notice still up and a loadout choice left open.
/// </summary>
public sealed class PlayControls : Component
{
    public GameObject? Controls;
    public GameObject? DeathBanner;
    public GameObject? LoadoutChoice;

    protected override void Update()
    {
        if (Controls is null) return;
        var timer = GameTimer.Instance;
        bool over = timer is { GameOver.Value: true };
        if (over)
        {
            if (DeathBanner is { ActiveSelf: true }) DeathBanner.SetActive(false);
            if (LoadoutChoice is { ActiveSelf: true }) LoadoutChoice.SetActive(false);
        }
        bool show = timer is { isGameStarted.Value: true } && !over;
        if (Controls.ActiveSelf != show) Controls.SetActive(show);
    }
}
