/*
 * Tests the Animator as a store of named parameters with a clock, without drawing anything. Make
 * builds a world with one animator; tests then set parameters, step the world and read back
 * values, the change counter and the state time.
 */
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Engine.Tests.Rendering;

public class AnimatorTests
{
    private static (World, Animator) Make()
    {
        var world = new World();
        // The world is current only while the object is created; the using ends on return, and the
        // tests step the returned world directly.
        using var _ = world.Enter();
        return (world, new GameObject("body").AddComponent<Animator>());
    }

    [Fact]
    public void Parameters_read_back_by_name_or_hash_and_count_changes_only()
    {
        var (_, a) = Make();
        a.SetInteger("State", 2);
        a.SetBool("Death", true);
        a.SetInteger(Animator.StringToHash("Weapon"), 3);
        uint version = a.Version;

        Assert.Equal(2, a.GetInteger(Animator.StringToHash("State")));
        Assert.True(a.GetBool("Death"));
        Assert.Equal(3, a.GetInteger("Weapon"));
        Assert.Equal(0, a.GetInteger("Missing"));
        Assert.False(a.GetBool("Missing"));
        Assert.Equal("State", a.NameOf(Animator.StringToHash("State")));

        // Writing values already held must leave Version alone; the real change to Death below
        // raises it by exactly one.
        a.SetInteger("State", 2);
        a.SetBool("Death", true);
        Assert.Equal(version, a.Version);
        a.SetBool("Death", false);
        Assert.Equal(version + 1, a.Version);
    }

    [Fact]
    public void A_trigger_stays_set_until_it_is_consumed_or_reset()
    {
        var (world, a) = Make();
        a.SetTrigger("Shot");
        // A frame passing must not clear the trigger. Only the first ConsumeTrigger returns true,
        // as it clears what it reads.
        world.Step(0.1f);
        Assert.True(a.IsTriggerSet("Shot"));
        Assert.True(a.ConsumeTrigger("Shot"));
        Assert.False(a.ConsumeTrigger("Shot"));

        a.SetTrigger("Shoot");
        a.ResetTrigger("Shoot");
        Assert.False(a.IsTriggerSet("Shoot"));
        Assert.Empty(a.Triggers);
    }

    [Fact]
    public void State_time_runs_with_game_time_and_restarts_when_an_integer_changes()
    {
        var (world, a) = Make();
        a.CycleLength = 0.5f;
        a.SetInteger("State", 1);
        for (int i = 0; i < 5; i++) world.Step(0.1f);
        Assert.Equal(0.5f, a.StateTime, 3);
        // Five steps of 0.1 s give 0.5 s, and 0.5 / CycleLength 0.5 = 1 full cycle.
        Assert.Equal(1f, a.NormalizedTime, 3);

        a.SetInteger("State", 1);
        Assert.Equal(0.5f, a.StateTime, 3);
        a.SetInteger("State", 0);
        Assert.Equal(0, a.StateTime);
        // Speed scales the clock: one 0.1 s step at speed 2 adds 0.2 s.
        a.Speed = 2;
        world.Step(0.1f);
        Assert.Equal(0.2f, a.StateTime, 3);
    }
}
