/*
 * Ends a match while an armed mine and a live grenade lie beside two soldiers, and checks that
 * neither bursts afterwards. The mine must be armed before the grenade is spawned, or the
 * grenade's fuse would run out during the wait.
 */
using System.Numerics;
using Dunmarrow.Game.Scenes.Throwables;
using Dunmarrow.Game.Weapons;
using static Dunmarrow.Game.Tests.Throwables.Throwing;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.Throwables;

public class MatchEndTests
{
    [Fact]
    public void When_the_match_ends_the_host_hides_what_is_left_and_nothing_bursts_any_more()
    {
        using var match = Opened(0, "Bishop");
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        match.Stand(match.Host, Yard);
        match.Stand(bishop, Yard + new Vector2(0.7f, 0));
        var mine = match.SpawnOnHost<LandMine>(ThrowableTemplates.LandMine, Yard + new Vector2(0, 0.6f), id);
        match.Phones.StepUntil(() => mine.ExplodeReady.Value, "mine armed", 4);
        var grenade = match.SpawnOnHost<Grenade>(ThrowableTemplates.Grenade, Yard, id);
        match.OnHost(() => grenade.speed = 0);
        match.Phones.Step(5);

        match.OnHost(() => match.Host.Timer.GameOver.Value = true);
        match.Phones.Step(3);
        // Calls Explode directly, so the refusal has to come from the mine itself and not from a
        // missing trigger.
        match.OnHost(mine.Explode);
        // Outlasts what is left of the grenade's fuse, so its silence is not merely a matter of
        // waiting too little.
        match.Phones.StepSeconds(3f);

        Assert.False(grenade.AlreadyExplode.Value);
        Assert.False(mine.AlreadyExplode.Value);
        Assert.False(grenade.IsShown);
        Assert.All(match.Phones.All, p => Assert.False(p.Items<LandMine>()[0].IsShown));
        Assert.All(match.Phones.All, p => Assert.Equal(100, match.Of<HealthComponent>(p, 0).healthVariable.Value));
    }
}
