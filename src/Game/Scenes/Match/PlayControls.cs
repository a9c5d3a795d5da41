using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;

namespace Dunmarrow.Game.Scenes.Match;

/// <summary>
/// Shows the soldier's controls only while he can use them: the match runs and he is not down. In the
/// other phases the welcome, death and result panels hold the middle of the screen, and the controls
/// under them would do nothing. The result also replaces a death notice still up when the clock ran out.
/// </summary>
public sealed class PlayControls : Component
{
    public GameObject? Controls;
    public GameObject? DeathBanner;

    protected override void Update()
    {
        if (Controls is null) return;
        var timer = GameTimer.Instance;
        bool over = timer is { GameOver.Value: true };
        if (over && DeathBanner is { ActiveSelf: true }) DeathBanner.SetActive(false);
        bool show = timer is { isGameStarted.Value: true } && !over && DeathBanner is not { ActiveSelf: true };
        if (Controls.ActiveSelf != show) Controls.SetActive(show);
    }
}
