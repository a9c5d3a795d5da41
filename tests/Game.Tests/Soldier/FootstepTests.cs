/*
 * Checks footsteps at three levels: when FootstepCadence lets a foot land, which sound the calls
 * on PlayerMovement leave playing, and what each phone hears of a walking or sprinting soldier.
 * The cadence is fed a gait and a time step and answers true on a footfall; gait 0 is standing
 * still, and 2 steps faster than 1. The last test covers the whole chain from stick to sound, with
 * Listen counting how often each sound starts.
 */
using System.Numerics;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Soldier;

namespace Dunmarrow.Game.Tests.Soldier;

public class FootstepTests
{
    [Theory]
    [InlineData(1, 1.0f, 3)]
    [InlineData(2, 1.0f, 4)]
    [InlineData(0, 1.0f, 0)]
    [InlineData(1, 0.02f, 1)]
    public void Feet_land_on_setting_off_and_then_every_half_stride(int gait, float seconds, int footfalls)
    {
        var cadence = new FootstepCadence();
        int landed = 0;
        // One second is 50 steps of 0.02 s. Rounding guards against a float quotient just under
        // the whole number, which a bare cast would cut to one step less. At gait 1 that second
        // gives 3 footfalls, the first on the very first step, so 0.02 s, a single step, already
        // gives 1.
        for (int i = 0; i < (int)MathF.Round(seconds / 0.02f); i++)
            if (cadence.Step(gait, 0.02f)) landed++;
        Assert.Equal(footfalls, landed);
    }

    [Fact]
    public void Stopping_ends_the_stride_so_the_next_start_steps_at_once()
    {
        var cadence = new FootstepCadence();
        Assert.True(cadence.Step(1, 0.02f));
        Assert.False(cadence.Step(1, 0.02f));
        // One step at gait 0 is enough to end the stride. Otherwise the start below would still be
        // waiting out the half stride begun by the first footfall.
        Assert.False(cadence.Step(0, 0.02f));
        Assert.True(cadence.Step(1, 0.02f));
    }

    [Theory]
    [InlineData("run", false, true, true, false)]
    [InlineData("run", true, false, true, false)]
    [InlineData("walk", true, false, false, true)]
    [InlineData("walk", false, true, false, true)]
    [InlineData("stop", true, false, false, false)]
    [InlineData("stop", false, true, false, true)]
    public void Footstep_calls_switch_between_the_walking_and_running_sounds(
        string call, bool runBefore, bool walkBefore, bool runAfter, bool walkAfter)
    {
        using var match = new SoldierMatch(0, "Anvil");
        var movement = match.Of<PlayerMovement>(match.Host, 0);
        var sfx = movement.sfx!;
        // The call and the checks share one block with no step between, so the sounds must have
        // switched by the time the call returns.
        match.OnHost(() =>
        {
            if (runBefore) sfx.PlayerRunEffect!.Play();
            if (walkBefore) sfx.PlayerWalkEffect!.Play();
            var walkClip = sfx.PlayerWalkEffect!.Clip;
            switch (call)
            {
                case "run": movement.PlayMovementRunSfxServerRpc(); break;
                case "walk": movement.PlayMovementWalkSfxServerRpc(); break;
                // Stopping ends the running sound but lets a walking sound play on, as the two
                // "stop" rows show.
                default: movement.StopRunSfxServerRpc(); break;
            }
            Assert.Equal(runAfter, sfx.PlayerRunEffect!.IsPlaying);
            Assert.Equal(walkAfter, sfx.PlayerWalkEffect!.IsPlaying);
            // A walking sound already under way is left to finish, not restarted on a new footfall.
            if (call == "walk" && walkBefore) Assert.Same(walkClip, sfx.PlayerWalkEffect.Clip);
        });
    }

    [Fact]
    public void A_joined_soldiers_steps_are_heard_on_every_phone_and_sprinting_switches_to_the_running_sound()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        match.StartMatch();
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        // Holds each phone's own copy of the sounds of Bishop's soldier, so they are checked where
        // they are heard.
        var heard = match.Phones.All.ToDictionary(p => p, p => match.Of<PlayerSFXManager>(p, id));

        var walks = Listen(match, heard, bishop, sprint: false, seconds: 2f);
        var runs = Listen(match, heard, bishop, sprint: true, seconds: 2f);
        Assert.All(walks.Values, w => Assert.InRange(w.Walk, 3, 6));
        Assert.All(walks.Values, w => Assert.Equal(0, w.Run));
        Assert.All(runs.Values, r => Assert.InRange(r.Run, 5, 8));

        // The stick is no longer written, so the soldier halts and the running sound must have
        // ended after six steps.
        match.Phones.Step(6);
        Assert.All(heard, h => match.On(h.Key, () => Assert.False(h.Value.PlayerRunEffect!.IsPlaying)));
    }

    /// <summary>Holds the movement stick forward (pushed fully to sprint) on the walker's phone and counts the footfalls each phone starts.</summary>
    private static Dictionary<Match.MatchPhone, (int Walk, int Run)> Listen(SoldierMatch match,
        Dictionary<Match.MatchPhone, PlayerSFXManager> heard, Match.MatchPhone walker, bool sprint, float seconds)
    {
        var stick = new Vector2(0, sprint ? 1 : ControlMap.WalkDeflection);
        var counts = heard.Keys.ToDictionary(p => p, _ => (Walk: 0, Run: 0));
        var was = heard.Keys.ToDictionary(p => p, _ => (Walk: false, Run: false));
        // Three uncounted steps let the soldier take up the new pace. The earlier state starts as
        // false, so a sound already playing in the first counted frame counts as one start.
        for (int i = 0; i < 3; i++)
        {
            walker.World.Input.SetBinding(ControlNames.Movement, stick);
            match.Phones.Step();
        }
        for (int frame = 0; frame < seconds / match.Phones.Frame; frame++)
        {
            walker.World.Input.SetBinding(ControlNames.Movement, stick);
            match.Phones.Step();
            foreach (var (phone, sfx) in heard)
                match.On(phone, () =>
                {
                    bool walk = sfx.PlayerWalkEffect!.IsPlaying, run = sfx.PlayerRunEffect!.IsPlaying;
                    var c = counts[phone];
                    // Counts a start when a sound plays now but did not a frame ago: off, on, on,
                    // off, on makes 2. A clip restarted while still playing adds nothing.
                    counts[phone] = (c.Walk + (walk && !was[phone].Walk ? 1 : 0), c.Run + (run && !was[phone].Run ? 1 : 0));
                    was[phone] = (walk, run);
                });
        }
        return counts;
    }
}
