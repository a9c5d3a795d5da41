using System.Collections;
using System.Numerics;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Sequences;

namespace Dunmarrow.Engine.Bench;

/// <summary>
/// A soldier stand-in: a timed sequence turns its body to a new heading now and then, and after each
/// frame it casts a view cone and a sensing circle of 41 rays each against the walls, as the view mesh does.
/// </summary>
internal sealed class Walker : Component
{
    public const int RayCount = 40;
    private const float Speed = 3f;

    private static readonly WaitForSeconds[] Pauses = [new(0.4f), new(0.7f), new(1.1f)];
    private const int WallMask = 1 << BenchLayers.Wall;

    private readonly Vector2[] cone = new Vector2[RayCount + 2];
    private readonly Vector2[] circle = new Vector2[RayCount + 2];
    private Rigidbody2D body = null!;

    /// <summary>Off, to show the share of the step that the ray fans take.</summary>
    public static bool CastRays = true;

    public int Hits;

    protected override void Start()
    {
        body = GetComponent<Rigidbody2D>()!;
        StartCoroutine(Wander());
    }

    private IEnumerator Wander()
    {
        while (true)
        {
            float angle = World.Random.NextSingle() * MathF.Tau;
            body.Velocity = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * Speed;
            yield return Pauses[World.Random.Next(Pauses.Length)];
        }
    }

    protected override void LateUpdate()
    {
        if (!CastRays) return;
        var eye = Transform.Position;
        float facing = MathF.Atan2(body.Velocity.Y, body.Velocity.X) * (180f / MathF.PI);
        Hits += Fan(cone, eye, facing + 27.5f, 55f, 2.5f);
        Hits += Fan(circle, eye, facing, 360f, 0.7f);
    }

    private int Fan(Vector2[] vertices, Vector2 origin, float startDegrees, float width, float reach)
    {
        var physics = World.Physics;
        int hits = 0;
        vertices[0] = origin;
        float step = width / RayCount;
        for (int k = 1; k <= RayCount + 1; k++)
        {
            float a = (startDegrees - step * (k - 1)) * (MathF.PI / 180f);
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            if (physics.Raycast(origin, dir, reach, WallMask, out var hit))
            {
                vertices[k] = hit.Point;
                hits++;
            }
            else vertices[k] = origin + dir * reach;
        }
        return hits;
    }
}
