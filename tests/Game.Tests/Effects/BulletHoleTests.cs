/*
 * Checks that bullet holes come from a fixed ring of 150 objects, built in advance and then reused
 * oldest first. The test empties the pool, keeps the holes in the order they were handed out, and
 * compares later ones with that list.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Scenes.Effects;

namespace Dunmarrow.Game.Tests.Effects;

public class BulletHoleTests
{
    [Fact]
    public void All_holes_exist_before_play_and_the_151st_takes_the_oldest_from_its_place()
    {
        using var scene = new EffectsScene();
        var ring = EffectsSetup.Attach().BulletHoles;
        scene.Run(1);
        var pool = ring.bulletHolePool!;
        Assert.Equal(150, pool.CountCreated);
        Assert.Equal(150, pool.CountInactive);

        var holes = new List<GameObject>();
        for (int i = 0; i < 150; i++)
        {
            var hole = ring.GetBulletHole()!;
            hole.Transform.Position = new Vector2(i, 0);
            holes.Add(hole);
        }
        Assert.Equal(150, holes.Distinct().Count());
        Assert.Equal(150, ring.count);

        // With the ring full, head points at the oldest hole. Taking it moves head from 0 to 1,
        // and the hole stays active and counts as the newest.
        var recycled = ring.GetBulletHole()!;
        recycled.Transform.Position = new Vector2(-5, -5);
        Assert.Same(holes[0], recycled);
        Assert.True(recycled.ActiveSelf);
        Assert.Equal(new Vector2(-5, -5), recycled.Transform.Position);
        Assert.Equal(1, ring.head);
        Assert.Equal(150, pool.CountCreated);

        // The next one is the second oldest, and so on round the ring.
        Assert.Same(holes[1], ring.GetBulletHole());
        Assert.Equal(2, ring.head);
    }
}
