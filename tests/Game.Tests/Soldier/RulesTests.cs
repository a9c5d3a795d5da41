/*
 * Checks the small rules behind a soldier that need no match: stamina, stick thresholds, the spawn
 * search, reloading, the weapon order and accepted damage. Most are plain calls with numbers in
 * and out. Stamina is stepped by hand through a clock kept in the test, and the stick test needs
 * an entered world because PlayerMovement is a component.
 */
using System.Numerics;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Weapons;

namespace Dunmarrow.Game.Tests.Soldier;

public class RulesTests
{
    private const float Frame = 1f / 50;

    [Fact]
    public void Sprint_lasts_five_seconds_then_rests_two_and_recovers_in_under_seven()
    {
        var s = new Stamina(100);
        float t = 0;
        int sprintFrames = 0;
        while (s.Current > 0) { s.Step(true, t, Frame); t += Frame; sprintFrames++; }
        // Emptying 100 in about five seconds means a drain near 20 a second.
        Assert.InRange(sprintFrames * Frame, 4.95f, 5.05f);

        float spentAt = t;
        float lastRefusal = 0;
        // Sprint stays requested throughout, so this finds how long it is refused after running
        // dry. 200 frames are four seconds, enough to pass the expected two.
        for (int i = 0; i < 200; i++)
        {
            s.Step(true, t, Frame);
            if (!s.IsSprinting) lastRefusal = t;
            else break;
            t += Frame;
        }
        Assert.InRange(lastRefusal - spentAt, 1.9f, 2.2f);

        var r = new Stamina(100) { Current = 0 };
        float full = 0;
        while (r.Current < 100) { r.Step(false, full, Frame); full += Frame; }
        // Refilling from 0 to 100 in this range means about 15 a second with no sprint asked for.
        Assert.InRange(full, 6.5f, 6.8f);
    }

    /// <summary>
    /// The limits apply to each axis alone, not to the length of the push. (0.09, 0.09) is about
    /// 0.13 long yet does not move, and (0.5, 0.5) is about 0.71 long yet does not sprint. A value
    /// right on 0.1 or 0.7 counts.
    /// </summary>
    [Theory]
    [InlineData(0.09f, 0.09f, false, false)]
    [InlineData(0.1f, 0f, true, false)]
    [InlineData(0f, -0.7f, true, true)]
    [InlineData(0.5f, 0.5f, true, false)]
    public void Stick_dead_zone_and_sprint_threshold(float x, float y, bool moves, bool sprints)
    {
        var m = new Dunmarrow.Engine.World(new Dunmarrow.Engine.WorldOptions { Seed = 1 });
        using var _ = m.Enter();
        var movement = new Dunmarrow.Engine.GameObject("Soldier").AddComponent<PlayerMovement>();
        movement.ReadStick(new Vector2(x, y), 0, Frame);
        Assert.Equal(moves, movement.movement != Vector2.Zero);
        Assert.Equal(sprints, movement.isSprinting);
    }

    [Fact]
    public void Spawn_search_skips_blocked_points_and_takes_the_150th_when_all_are_blocked()
    {
        int tries = 0;
        // The callback answers true for a blocked point, so the first four draws are refused and
        // the fifth is taken.
        var free = SpawnPoints.Find(new Random(4), 8, 8, p => ++tries < 5);
        Assert.Equal(5, tries);
        Assert.InRange(free.X, -8, 8);

        tries = 0;
        var last = Vector2.Zero;
        var forced = SpawnPoints.Find(new Random(4), 8, 8, p => { tries++; last = p; return true; });
        Assert.Equal(SpawnPoints.MaxTries, tries);
        Assert.Equal(last, forced);
    }

    /// <summary>
    /// The magazine takes what it lacks or what the reserve has, whichever is less: from 7 of 30 it
    /// needs 23, leaving 97 of 120.
    /// </summary>
    [Theory]
    [InlineData(7, 10, 30, 17, 0)]
    [InlineData(7, 120, 30, 30, 97)]
    [InlineData(0, 0, 30, 0, 0)]
    [InlineData(3, 2, 5, 5, 0)]
    public void Reload_arithmetic(int mag, int reserve, int cap, int newMag, int newReserve) =>
        Assert.Equal((newMag, newReserve), ReloadMath.Reload(mag, reserve, cap));

    /// <summary>
    /// Loadout 1 swaps between 0 and 2, loadout 2 between 1 and 2. A weapon outside the loadout
    /// leads into it: 1 goes to 2, and 0 goes to 1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 2)]
    [InlineData(1, 2, 0)]
    [InlineData(1, 1, 2)]
    [InlineData(2, 1, 2)]
    [InlineData(2, 2, 1)]
    [InlineData(2, 0, 1)]
    public void Weapon_cycling_per_loadout(int loadout, int from, int to) =>
        Assert.Equal(to, WeaponTable.NextInLoadout(loadout, from));

    [Theory]
    [InlineData(30, true)]
    [InlineData(102, true)]
    [InlineData(35, true)]
    [InlineData(255, false)]
    [InlineData(0, false)]
    public void Only_table_damage_is_accepted(int damage, bool accepted) => Assert.Equal(accepted, WeaponTable.IsTableDamage(damage));
}
