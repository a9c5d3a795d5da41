/*
 * Compares ShapeOverlap.Shapes with the physics library's own overlap test over a grid of
 * positions and turns. Make builds the two shapes, one stays fixed while the other sweeps past,
 * and NearTheBoundary drops placements where rounding could decide the answer.
 */
using Dunmarrow.Engine.Physics;
using nkast.Aether.Physics2D.Collision;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Common;
using AetherTransform = nkast.Aether.Physics2D.Common.Transform;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Dunmarrow.Engine.Tests.Physics;

public class ShapeOverlapTests
{
    private static Shape Make(string kind) => kind switch
    {
        "box" => new PolygonShape(PolygonTools.CreateRectangle(0.5f, 0.3f), 1f),
        "triangle" => new PolygonShape(new Vertices([new AVec(-0.4f, -0.3f), new AVec(0.5f, -0.2f), new AVec(0f, 0.6f)]), 1f),
        _ => new CircleShape(0.3f, 1f) { Position = new AVec(0.1f, -0.05f) },
    };

    [Theory]
    [InlineData("box", "box")]
    [InlineData("box", "triangle")]
    [InlineData("triangle", "triangle")]
    [InlineData("circle", "box")]
    [InlineData("box", "circle")]
    [InlineData("circle", "circle")]
    public void Shape_against_shape_agrees_with_the_physics_library_everywhere_but_the_boundary(string kindA, string kindB)
    {
        var a = Make(kindA);
        var b = Make(kindB);
        var xfA = new AetherTransform(new AVec(0.2f, -0.1f), 0.3f);
        int touching = 0;
        // The sweep covers about 44 by 46 positions with seven turns at each, from clear misses to
        // deep overlap.
        for (float x = -1.6f; x <= 1.6f; x += 0.0731f)
            for (float y = -1.6f; y <= 1.6f; y += 0.0697f)
                for (float turn = 0; turn < MathF.Tau; turn += 0.9f)
                {
                    var xfB = new AetherTransform(new AVec(x, y), turn);
                    bool library = Collision.TestOverlap(a, 0, b, 0, ref xfA, ref xfB);
                    if (NearTheBoundary(a, b, ref xfA, ref xfB)) continue;
                    Assert.True(library == ShapeOverlap.Shapes(a, 0, ref xfA, b, 0, ref xfB), $"{kindA}/{kindB} at ({x}, {y}) turned {turn}: library says {library}");
                    if (library) touching++;
                }
        // Guards against an empty pass in which hardly any placement touched.
        Assert.InRange(touching, 100, int.MaxValue);
    }

    private static bool NearTheBoundary(Shape a, Shape b, ref AetherTransform xfA, ref AetherTransform xfB)
    {
        // With UseRadii off the distance is between the bare cores, so the shapes just touch when
        // it equals the sum of their radii. Two circles of 0.3 are skipped within 0.001 of 0.6.
        var input = new DistanceInput
        {
            ProxyA = new DistanceProxy(a, 0), ProxyB = new DistanceProxy(b, 0),
            TransformA = xfA, TransformB = xfB, UseRadii = false,
        };
        Distance.ComputeDistance(out var output, out _, input);
        return MathF.Abs(output.Distance - (a.Radius + b.Radius)) < 1e-3f;
    }
}
