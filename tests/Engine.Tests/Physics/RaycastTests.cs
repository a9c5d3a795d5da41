/*
 * Checks raycasts in a physics world: hit order and values, layer masks and names, rays that start
 * inside a collider, trigger and enabled settings, and allocation. Most scenes put unit boxes on
 * the x axis and cast from the origin, so a box centred at x is hit at x - 0.5. Single casts are
 * compared with RaycastAll, which fills a caller's buffer and returns the count. Static helpers
 * such as LayerMask and Physics2D act on the current world, so tests that use them enter the
 * scene's world first.
 */
using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Tests.Physics;

public class RaycastTests
{
    private static readonly Vector2 Right = Vector2.UnitX;

    /// <summary>Unit boxes along +x, made out of order so the library's tree order is not distance order.</summary>
    private static PhysicsScene BoxesAlongRay(params float[] xs)
    {
        var scene = new PhysicsScene();
        foreach (var x in xs) scene.Wall(x, 0, name: $"box{x}");
        return scene;
    }

    [Fact]
    public void First_hit_is_the_nearest_and_all_hits_come_nearest_first()
    {
        var scene = BoxesAlongRay(5, 2, 8, 3.5f, 6.5f);

        // The box at 2 has its near face at 1.5, and the fraction is that distance over the ray's
        // length, 1.5 / 20 = 0.075.
        Assert.True(scene.Physics.Raycast(Vector2.Zero, Right, 20, PhysicsWorld.AllLayers, out var first));
        Assert.Equal("box2", first.GameObject!.Name);
        Assert.Equal(1.5f, first.Distance, 3);
        Assert.Equal(new Vector2(1.5f, 0), first.Point);
        Assert.Equal(new Vector2(-1, 0), first.Normal);
        Assert.Equal(1.5f / 20, first.Fraction, 4);

        var hits = new RaycastHit2D[8];
        int n = scene.Physics.RaycastAll(Vector2.Zero, Right, 20, PhysicsWorld.AllLayers, hits);
        Assert.Equal(["box2", "box3.5", "box5", "box6.5", "box8"], hits[..n].Select(h => h.GameObject!.Name));
        Assert.Equal([1.5f, 3f, 4.5f, 6f, 7.5f], hits[..n].Select(h => MathF.Round(h.Distance, 3)));
    }

    [Fact]
    public void A_full_buffer_keeps_the_nearest_hits()
    {
        // The two farthest boxes are made first, so a cast that merely kept the first hits it came
        // across could return the wrong pair.
        var scene = BoxesAlongRay(8, 5, 2, 6.5f, 3.5f);
        var hits = new RaycastHit2D[2];
        int n = scene.Physics.RaycastAll(Vector2.Zero, Right, 20, PhysicsWorld.AllLayers, hits);
        Assert.Equal(["box2", "box3.5"], hits[..n].Select(h => h.GameObject!.Name));
    }

    /// <summary>
    /// The bot stands at 2, in front of the wall at 4. A mask with both layers must give the bot,
    /// while the wall's mask alone must see past it.
    /// </summary>
    [Theory]
    [InlineData(1 << TestLayers.Wall, "wall")]
    [InlineData(1 << TestLayers.Bots, "bot")]
    [InlineData((1 << TestLayers.Wall) | (1 << TestLayers.Bots), "bot")]
    [InlineData(PhysicsWorld.DefaultRaycastLayers, "bot")]
    [InlineData(1 << TestLayers.Player, null)]
    [InlineData(~((1 << TestLayers.Wall) | (1 << TestLayers.Bots)), null)]
    public void Layer_masks_choose_what_a_ray_sees(int mask, string? expected)
    {
        var scene = new PhysicsScene();
        scene.Wall(4, 0, name: "wall");
        scene.Wall(2, 0, layer: TestLayers.Bots, name: "bot");

        var hit = scene.Physics.Raycast(Vector2.Zero, Right, 10, mask);
        Assert.Equal(expected, hit.GameObject?.Name);
        var all = new RaycastHit2D[4];
        int n = scene.Physics.RaycastAll(Vector2.Zero, Right, 10, mask, all);
        // Compares only whether anything was hit, because a mask with both layers yields two hits
        // for one expected name.
        Assert.Equal(expected is null ? 0 : 1, n == 0 ? 0 : 1);
        if (expected is not null) Assert.Equal(expected, all[0].GameObject!.Name);
    }

    [Fact]
    public void Names_build_masks_for_the_layers_the_current_world_defined()
    {
        var scene = new PhysicsScene();
        // Makes this world current until the method ends; the static LayerMask calls below look
        // names up in it.
        using var _ = scene.World.Enter();
        Assert.Equal((1 << TestLayers.Wall) | (1 << TestLayers.Obstacle), LayerMask.GetMask("Wall", "Obstacle"));
        Assert.Equal(TestLayers.Bots, LayerMask.NameToLayer("Bots"));
        Assert.Equal("Ignore Raycast", LayerMask.LayerToName(Layers.IgnoreRaycast));
        // An unknown name gives -1 here, whereas GetMask throws, so a misspelt name cannot quietly
        // produce a mask that lacks a layer.
        Assert.Equal(-1, LayerMask.NameToLayer("No Such Layer"));
        Assert.Throws<ArgumentException>(() => LayerMask.GetMask("Wall", "Wal"));
    }

    [Fact]
    public void Each_world_has_its_own_layer_names()
    {
        var named = new PhysicsScene().Physics.LayerNames;
        // A bare World does not go through PhysicsScene, so it lacks the test layer names,
        // including "Wall".
        var other = new World().Physics.LayerNames;
        named.Define(20, "Marker");
        // Repeating the same pair is allowed. Giving a used index another name, or a used name
        // another index, throws, as checked below.
        named.Define(20, "Marker");
        Assert.Equal((20, -1, -1), (named.IndexOf("Marker"), other.IndexOf("Marker"), other.IndexOf("Wall")));
        other.Define(20, "Sparks");
        Assert.Equal("Marker", named.NameOf(20));
        Assert.Throws<InvalidOperationException>(() => named.Define(20, "Sparks"));
        Assert.Throws<InvalidOperationException>(() => named.Define(21, "Wall"));
        // Masks are 32-bit, so the last valid layer index is 31.
        Assert.Throws<ArgumentOutOfRangeException>(() => named.Define(32, "Far"));
    }

    [Fact]
    public void A_ray_starting_inside_a_collider_hits_it_at_distance_zero()
    {
        var scene = new PhysicsScene();
        var around = scene.Wall(0, 0, 2, 2, name: "around");
        scene.Wall(4, 0, name: "ahead");

        var hit = scene.Physics.Raycast(new Vector2(0.2f, 0.1f), Right, 10);
        Assert.Equal("around", hit.GameObject!.Name);
        // With no surface crossed, the hit reports the origin itself as its point and the reversed
        // ray direction as its normal.
        Assert.Equal(0, hit.Distance);
        Assert.Equal(new Vector2(0.2f, 0.1f), hit.Point);
        Assert.Equal(-Right, hit.Normal);

        var hits = new RaycastHit2D[4];
        int n = scene.Physics.RaycastAll(new Vector2(0.2f, 0.1f), Right, 10, PhysicsWorld.AllLayers, hits);
        Assert.Equal(["around", "ahead"], hits[..n].Select(h => h.GameObject!.Name));

        // What holds the origin is looked up again once the collider changes layer or moves away.
        var eye = new Vector2(0.2f, 0.1f);
        around.Layer = TestLayers.Bots;
        // The layer change must show without a step, while the moves below are followed by one
        // before the next cast.
        Assert.Equal("ahead", scene.Physics.Raycast(eye, Right, 10, 1 << TestLayers.Wall).GameObject!.Name);
        Assert.Equal("around", scene.Physics.Raycast(eye, Right, 10, 1 << TestLayers.Bots).GameObject!.Name);
        around.Transform.Position = new Vector2(0, 5);
        scene.Run(1);
        Assert.Equal("ahead", scene.Physics.Raycast(eye, Right, 10).GameObject!.Name);
        // Puts the box back around the origin; otherwise the final check would pass even if
        // QueriesStartInColliders had no effect.
        around.Transform.Position = Vector2.Zero;
        scene.Run(1);

        scene.Physics.QueriesStartInColliders = false;
        Assert.Equal("ahead", scene.Physics.Raycast(eye, Right, 10).GameObject!.Name);
    }

    [Theory]
    [InlineData(true, "trigger")]
    [InlineData(false, "wall")]
    public void Triggers_are_hit_only_while_queries_hit_triggers(bool hitTriggers, string expected)
    {
        var scene = new PhysicsScene();
        // The trigger is nearer than the wall, so turning trigger hits off must reveal the wall
        // behind it.
        scene.Wall(2, 0, trigger: true, name: "trigger");
        scene.Wall(4, 0, name: "wall");
        scene.Physics.QueriesHitTriggers = hitTriggers;
        Assert.Equal(expected, scene.Physics.Raycast(Vector2.Zero, Right, 10).GameObject!.Name);
    }

    [Fact]
    public void Switched_off_colliders_and_short_or_empty_rays_hit_nothing()
    {
        var scene = new PhysicsScene();
        var wall = scene.Wall(2, 0);
        // The near face is at 1.5, so a ray of 1.4 falls just short.
        Assert.False(scene.Physics.Raycast(Vector2.Zero, Right, 1.4f));
        Assert.False(scene.Physics.Raycast(Vector2.Zero, Vector2.Zero, 10));
        // The direction's length does not scale the cast: with (3, 0) the limit is still 1.6 units
        // and the hit is still at 1.5.
        Assert.True(scene.Physics.Raycast(Vector2.Zero, new Vector2(3, 0), 1.6f, PhysicsWorld.AllLayers, out var hit));
        Assert.Equal(1.5f, hit.Distance, 3);

        wall.GetComponent<BoxCollider2D>()!.Enabled = false;
        Assert.False(scene.Physics.Raycast(Vector2.Zero, Right));
        // The collider is switched on again before the object is deactivated, so the next miss is
        // due to the object's state alone.
        wall.GetComponent<BoxCollider2D>()!.Enabled = true;
        wall.SetActive(false);
        Assert.False(scene.Physics.Raycast(Vector2.Zero, Right));
        wall.SetActive(true);
        Assert.True(scene.Physics.Raycast(Vector2.Zero, Right));
    }

    [Fact]
    public void The_facade_casts_in_the_current_world()
    {
        var scene = new PhysicsScene();
        scene.Wall(0, 3, name: "north");
        using var _ = scene.World.Enter();
        // No scene is passed, so finding this box shows that the facade used the entered world.
        // Its near face is at 2.5, within the ray's 5 units.
        Assert.Equal("north", Physics2D.Raycast(Vector2.Zero, Vector2.UnitY, 5, LayerMask.GetMask("Wall")).GameObject!.Name);
        var hits = new RaycastHit2D[2];
        Assert.Equal(1, Physics2D.RaycastAll(Vector2.Zero, Vector2.UnitY, 5, Physics2D.AllLayers, hits));
    }

    [Fact]
    public void Casting_allocates_nothing()
    {
        var scene = BoxesAlongRay(2, 5, 3.5f);
        var hits = new RaycastHit2D[8];
        // Runs both calls beforehand so that one-time allocations are not counted; the measured
        // loop must then add exactly zero bytes on this thread.
        for (int i = 0; i < 10; i++)
        {
            scene.Physics.Raycast(Vector2.Zero, Right, 20, -1, out _);
            scene.Physics.RaycastAll(Vector2.Zero, Right, 20, -1, hits);
        }
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            scene.Physics.Raycast(Vector2.Zero, Right, 20, -1, out _);
            scene.Physics.RaycastAll(Vector2.Zero, Right, 20, -1, hits);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
