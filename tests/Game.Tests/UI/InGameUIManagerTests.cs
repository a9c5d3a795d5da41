/*
 * Checks the pulse of the kill and death counters against a HUD component built without any scene.
 * Make wires two bare transforms into the component and steps once; each test then plays pulses
 * and reads scale and tween count at chosen moments.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Tests.Scenes;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.UI;

public class InGameUIManagerTests
{
    private static (GameHarness, InGameUIManager) Make()
    {
        var h = new GameHarness(registerScenes: false);
        var hud = h.Build(w =>
        {
            var m = new GameObject(w, "Hud").AddComponent<InGameUIManager>();
            m.playerKillsTransform = new GameObject(w, "Kills").Transform;
            m.playerDeathsTransform = new GameObject(w, "Deaths").Transform;
            return m;
        });
        h.Step();
        return (h, hud);
    }

    [Fact]
    public void Kills_in_quick_succession_pulse_once_and_the_counter_settles_at_rest()
    {
        var (h, hud) = Make();
        hud.PlayScoreAdd();
        h.StepSeconds(0.1f);
        hud.PlayScoreAdd();
        Assert.Equal(1, h.World.Tweens.ActiveCount);
        // This check falls 0.2 s after the first kill and 0.1 s after the second, while the
        // counter is still enlarged.
        h.StepSeconds(0.1f);
        Assert.True(hud.playerKillsTransform!.LocalScale.X > 1.5f);
        h.StepSeconds(0.2f);
        Assert.False(hud.isTweeningPkill);
        Assert.Equal(Vector2.One, hud.playerKillsTransform.LocalScale);
    }

    [Fact]
    public void Every_death_pulses_and_a_pulse_cut_short_still_ends_at_rest()
    {
        var (h, hud) = Make();
        hud.PlayDeathAdd();
        h.StepSeconds(0.1f);
        hud.PlayDeathAdd();
        Assert.Equal(1, h.World.Tweens.ActiveCount);
        h.StepSeconds(0.1f);
        Assert.True(hud.playerDeathsTransform!.LocalScale.X > 1.5f);
        // The check comes 0.4 s after the second death, so an interrupted pulse must not leave the
        // counter enlarged.
        h.StepSeconds(0.3f);
        Assert.Equal(Vector2.One, hud.playerDeathsTransform.LocalScale);
    }
}
