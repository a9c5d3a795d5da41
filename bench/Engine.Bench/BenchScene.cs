/*
 * Fills a new world with border walls, cover boxes, plain objects that each carry one small
 * component, and soldiers with a circle collider and a rigid body. Positions come from formulas
 * and the world gets a fixed seed, so each call lays out the same scene. Build enters the world
 * first, because the objects are created without naming a world, and returns it before any step
 * has run, leaving the warm-up to the caller.
 */
using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Bench;

/// <summary>The measured world: walls, many plain objects and a dozen walking, looking soldiers.</summary>
internal static class BenchScene
{
    public const int PlainObjects = 1000;
    public const int Soldiers = 12;

    public static World Build()
    {
        var world = new World(new WorldOptions { Seed = 7 });
        using var _ = world.Enter();
        int walls = 0;
        // The arena's border, 5 pieces a side, then a grid of cover boxes.
        for (int i = 0; i < 5; i++)
        {
            // Centres run -8, -4, 0, 4, 8, as far apart as each piece is long.
            float along = -8 + 4 * i;
            Wall(new Vector2(along, -10), new Vector2(4, 0.5f));
            Wall(new Vector2(along, 10), new Vector2(4, 0.5f));
            Wall(new Vector2(-10, along), new Vector2(0.5f, 4));
            Wall(new Vector2(10, along), new Vector2(0.5f, 4));
            walls += 4;
        }
        for (int x = 0; x < 5; x++)
            for (int y = 0; y < 4; y++)
            {
                Wall(new Vector2(-7 + 3.5f * x, -6 + 4 * y), new Vector2(1.2f, 0.8f));
                walls++;
            }
        for (int i = 0; i < PlainObjects; i++) new GameObject($"prop{i}").AddComponent<Idler>();
        for (int i = 0; i < Soldiers; i++)
        {
            var go = new GameObject($"soldier{i}") { Layer = BenchLayers.Player };
            // x runs from -8.5 to 8 in steps of 1.5; odd soldiers stand 1.6 higher, so y runs from
            // -8.7 to -4.9.
            go.Transform.Position = new Vector2(-8.5f + 1.5f * i, -8.7f + 1.6f * (i % 2) + 0.2f * i);
            go.AddComponent<CircleCollider2D>().Radius = 0.3f;
            var rb = go.AddComponent<Rigidbody2D>();
            rb.FreezeRotation = true;
            go.AddComponent<Walker>();
        }
        Console.WriteLine($"scene: {walls} walls, {PlainObjects} plain objects, {Soldiers} soldiers casting {2 * (Walker.RayCount + 1)} rays each per frame");
        return world;
    }

    private static void Wall(Vector2 centre, Vector2 size)
    {
        var go = new GameObject("wall") { Layer = BenchLayers.Wall };
        go.Transform.Position = centre;
        go.AddComponent<BoxCollider2D>().Size = size;
    }
}
