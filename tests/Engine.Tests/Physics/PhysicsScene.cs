/*
 * Wraps a World so that physics tests can place objects in one call and advance time in exact
 * fixed steps. Time moves only through Run or RunSeconds, so a test can change or query the scene
 * between steps.
 */
using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Tests.Physics;

/// <summary>A world with helpers to put walls and balls in it and step it by hand at the physics rate.</summary>
internal sealed class PhysicsScene
{
    public const float Step = 1f / 50f;

    /// <summary>
    /// World's initialiser runs before this body, so the layers are named before a test adds
    /// objects.
    /// </summary>
    public PhysicsScene() => TestLayers.Name(World);

    public World World { get; } = new();
    public PhysicsWorld Physics => World.Physics;

    /// <summary>
    /// Adds a box collider without a Rigidbody2D; x and y give the centre, so the faces lie half a
    /// size away.
    /// </summary>
    public GameObject Wall(float x, float y, float width = 1, float height = 1, int layer = TestLayers.Wall, bool trigger = false, string name = "wall")
    {
        var go = new GameObject(World, name) { Layer = layer };
        go.Transform.Position = new Vector2(x, y);
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(width, height);
        box.IsTrigger = trigger;
        return go;
    }

    public Rigidbody2D Ball(float x, float y, float radius = 0.25f, Vector2 velocity = default, int layer = TestLayers.Player, string name = "ball")
    {
        var go = new GameObject(World, name) { Layer = layer };
        go.Transform.Position = new Vector2(x, y);
        go.AddComponent<CircleCollider2D>().Radius = radius;
        var rb = go.AddComponent<Rigidbody2D>();
        rb.Velocity = velocity;
        return rb;
    }

    public void Run(int frames)
    {
        for (int i = 0; i < frames; i++) World.Step(Step);
    }

    /// <summary>
    /// Rounds because a float quotient just below a whole number would otherwise lose a step.
    /// </summary>
    public void RunSeconds(float seconds) => Run((int)MathF.Round(seconds / Step));
}
