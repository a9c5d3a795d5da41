/*
 * Checks that the host decides when a soldier is healed, alive or immune, whatever his phone
 * sends. Each test kills or wounds Bishop on the host, lets the phones run, and reads the result
 * from the host's copy of his health. The first and last tests follow the genuine respawn and
 * expect no refusals, while the theory sends one forged call and expects exactly one. Timings are
 * compared with the constants of PlayerMovement, counted from the death.
 */
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Tests.Soldier;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.FairPlay;

/// <summary>A soldier's own calls about his health: accepted only at the step of the respawn that sends them.</summary>
public sealed class RespawnCallTests
{
    [Fact]
    public void The_respawn_sequence_restores_the_soldier_at_its_step_and_the_immunity_ends_on_the_hosts_clock()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        var onHost = match.Of<HealthComponent>(match.Host, id);
        float diedAt = 0;
        match.OnHost(() =>
        {
            // Taken in the same host call as the damage, so both windows below are measured from
            // the moment of death on the host's clock.
            diedAt = match.Host.World.Time.GameTime;
            onHost.TakeDamage(200, "Bot", 0, 0);
        });
        match.Phones.StepUntil(() => !onHost.IsDead.Value, "respawned", 8);
        Assert.InRange(match.Host.World.Time.GameTime - diedAt, PlayerMovement.ControlBackAt - 0.1f, PlayerMovement.ControlBackAt + 0.5f);
        Assert.Equal((100, true), (onHost.healthVariable.Value, onHost.IsImmune.Value));
        Assert.Equal(1, match.Of<PlayerSetting>(match.Host, id).DeathsVariable.Value);

        // A patched phone never ends its own immunity: the host ends it all the same.
        var movement = match.Of<PlayerMovement>(bishop, id);
        // Switched off on Bishop's phone only, so his side of the sequence stops there and the
        // host has to finish alone.
        match.On(bishop, () => movement.Enabled = false);
        match.Phones.StepUntil(() => !onHost.IsImmune.Value, "immunity over", 8);
        Assert.InRange(match.Host.World.Time.GameTime - diedAt, PlayerMovement.VulnerableAt - 0.3f, PlayerMovement.VulnerableAt + 0.5f);
        Assert.Equal(0, match.Host.Net.RefusalsOf(id));
    }

    /// <summary>
    /// Each name selects the starting state, the wait and the call, so a new case must be added in
    /// all the places that compare the string.
    /// </summary>
    [Theory]
    [InlineData("health while alive")]
    [InlineData("health right after death")]
    [InlineData("health above full at its step")]
    [InlineData("immune while vulnerable")]
    [InlineData("alive right after death")]
    [InlineData("a second death report")]
    public void A_forged_health_call_is_refused_and_changes_nothing(string forged)
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        var onHost = match.Of<HealthComponent>(match.Host, id);
        var own = match.Of<HealthComponent>(bishop, id);
        // Four cases need a dead soldier; the other two leave him alive at 40 health, where an
        // accepted refill to 100 would show.
        bool dies = forged is "health right after death" or "health above full at its step" or "alive right after death" or "a second death report";
        match.OnHost(() =>
        {
            if (dies) onHost.TakeDamage(200, "Bot", 0, 0);
            else onHost.healthVariable.Value = 40;
        });
        // The overfull refill is sent 0.2 s before control comes back, close to the step where a
        // refill is expected, so it is the amount that is tested. The others go out after 0.3 s,
        // far from any such step.
        match.Phones.StepSeconds(forged == "health above full at its step" ? PlayerMovement.ControlBackAt - 0.2f : 0.3f);

        match.On(bishop, () =>
        {
            switch (forged)
            {
                case "health while alive" or "health right after death": own.UpdateHealthServerRpc(100); break;
                case "health above full at its step": own.UpdateHealthServerRpc(255); break;
                case "immune while vulnerable": own.PlayerImmuneServerRpc(); break;
                case "alive right after death": own.PlayerAliveServerRpc(); break;
                case "a second death report": match.Of<PlayerSetting>(bishop, id).AddDeathCountServerRpc(); break;
            }
        });
        // A few frames let the call reach the host, yet are too short for the genuine respawn to
        // change the values checked next.
        match.Phones.Step(3);

        Assert.True(match.Host.Logged("Refused "));
        Assert.Equal(1, match.Host.Net.RefusalsOf(id));
        Assert.Equal(dies, onHost.IsDead.Value);
        Assert.False(onHost.IsImmune.Value);
        Assert.Equal(dies ? 0 : 40, onHost.healthVariable.Value);
        // The death itself counts once, so an accepted second report would show as 2.
        Assert.Equal(dies ? 1 : 0, match.Of<PlayerSetting>(match.Host, id).DeathsVariable.Value);
    }

    [Fact]
    public void Immunity_asked_again_inside_the_respawns_own_is_taken_but_lasts_no_longer()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        var onHost = match.Of<HealthComponent>(match.Host, id);
        match.OnHost(() => onHost.TakeDamage(200, "Bot", 0, 0));
        match.Phones.StepUntil(() => !onHost.IsDead.Value, "respawned", 8);
        // Stops the phone's own sequence, so the call below is the only request about immunity it
        // still sends.
        match.On(bishop, () => match.Of<PlayerMovement>(bishop, id).Enabled = false);
        match.Phones.StepSeconds(2);
        match.On(bishop, match.Of<HealthComponent>(bishop, id).PlayerImmuneServerRpc);
        // That makes about 5.5 s since he came back to life. The first immunity must be over by
        // then, so the request at 2 s may not push its end back.
        match.Phones.StepSeconds(3.5f);
        Assert.False(onHost.IsImmune.Value);
        Assert.Equal(0, match.Host.Net.RefusalsOf(id));
    }
}
