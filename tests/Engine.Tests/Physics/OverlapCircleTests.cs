/*
 * Checks circle overlap queries against a known box: exactness at edges and corners, filtering by
 * layer and trigger, buffer limits, invalid input and freedom from allocation. BoxAtOrigin
 * supplies the shared starting scene, and the tests query it without stepping the world, so new
 * colliders must be found at once.
 */
using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Tests.Physics;

public class OverlapCircleTests
{
    /// <summary>A 2 × 2 box centred on the origin, on the wall layer.</summary>
    private static PhysicsScene BoxAtOrigin()
    {
        var scene = new PhysicsScene();
        scene.Wall(0, 0, 2, 2, name: "box");
        return scene;
    }

    [Theory]
    [InlineData(1.5f, 1.5f, 0.6f, false)] // the padded boxes overlap, the corner is 0.71 away
    [InlineData(1.4f, 1.4f, 0.6f, true)]  // corner 0.57 away
    [InlineData(0f, 0f, 0.2f, true)]      // wholly inside
    [InlineData(1.5f, 0f, 0.55f, true)]   // over an edge
    [InlineData(1.5f, 0f, 0.45f, false)]  // short of an edge
    [InlineData(0f, 0f, 0f, true)]        // a point inside
    public void The_test_is_exact_against_the_shape(float x, float y, float radius, bool expected)
    {
        var scene = BoxAtOrigin();
        var found = scene.Physics.OverlapCircle(new Vector2(x, y), radius, PhysicsWorld.AllLayers);
        Assert.Equal(expected, found is not null);
    }

    [Fact]
    public void Results_fill_the_buffer_once_per_collider_and_respect_layers_and_triggers()
    {
        var scene = BoxAtOrigin();
        scene.Ball(0.5f, 0, name: "player");
        scene.Ball(-0.5f, 0, layer: TestLayers.Bots, name: "bot");
        scene.Wall(0, 0.5f, 0.3f, 0.3f, layer: TestLayers.Pickup, trigger: true, name: "drop");

        var buffer = new Collider2D[8];
        int n = scene.Physics.OverlapCircle(Vector2.Zero, 1, PhysicsWorld.AllLayers, buffer);
        // The query promises no order, so names are sorted before comparison; only the first n
        // slots were filled.
        Assert.Equal(["bot", "box", "drop", "player"], buffer[..n].Select(c => c.Name).Order());

        n = scene.Physics.OverlapCircle(Vector2.Zero, 1, scene.Physics.LayerNames.Mask("Player", "Bots"), buffer);
        Assert.Equal(["bot", "player"], buffer[..n].Select(c => c.Name).Order());

        // Four colliders match, but the span has room for two, so the count is capped by the
        // buffer.
        Assert.Equal(2, scene.Physics.OverlapCircle(Vector2.Zero, 1, PhysicsWorld.AllLayers, buffer.AsSpan(0, 2)));

        scene.Physics.QueriesHitTriggers = false;
        // The mask selects only the trigger's layer, so a result of 0 comes from the trigger
        // setting and not from the layers.
        n = scene.Physics.OverlapCircle(Vector2.Zero, 1, 1 << TestLayers.Pickup, buffer);
        Assert.Equal(0, n);
    }

    [Fact]
    public void Bad_sizes_find_nothing()
    {
        var scene = BoxAtOrigin();
        Assert.Null(scene.Physics.OverlapCircle(Vector2.Zero, -1));
        Assert.Null(scene.Physics.OverlapCircle(Vector2.Zero, float.NaN));
        Assert.Null(scene.Physics.OverlapCircle(new Vector2(float.NaN, 0), 1));
    }

    [Fact]
    public void Overlap_tests_allocate_nothing()
    {
        var scene = BoxAtOrigin();
        var buffer = new Collider2D[4];
        // Warm-up calls let one-time costs, such as compilation and first-use setup, happen before
        // the allocation count is read.
        for (int i = 0; i < 10; i++) scene.Physics.OverlapCircle(Vector2.Zero, 1, -1, buffer);
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 100; i++)
        {
            scene.Physics.OverlapCircle(Vector2.Zero, 1, -1, buffer);
            scene.Physics.OverlapCircle(Vector2.One, 0.5f);
        }
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
