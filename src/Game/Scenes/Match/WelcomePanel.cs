using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;

namespace Dunmarrow.Game.Scenes.Match;

/// <summary>Shows the welcome text through the waiting phase and takes it down for good when the match opens.</summary>
public sealed class WelcomePanel : Component
{
    public GameObject? Panel;
    private bool opened;

    protected override void Update()
    {
        if (Panel is null || GameTimer.Instance is not { } timer) return;
        if (timer.isGameStarted.Value) opened = true;
        bool waiting = timer.TargetScore.Value != 0 && !opened;
        if (Panel.ActiveSelf != waiting) Panel.SetActive(waiting);
    }
}
