using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;

namespace Dunmarrow.Game.Scenes.Match;

/// <summary>
/// Keeps the welcome panel up until the match opens, then takes it down for good. It must be active when
/// the session controller looks the welcome label up by name.
/// </summary>
public sealed class WelcomePanel : Component
{
    public GameObject? Panel;
    private bool opened;

    protected override void Update()
    {
        if (Panel is null || GameTimer.Instance is not { } timer) return;
        if (timer.isGameStarted.Value) opened = true;
        if (Panel.ActiveSelf == opened) Panel.SetActive(!opened);
    }
}
