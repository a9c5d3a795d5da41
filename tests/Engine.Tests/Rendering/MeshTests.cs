/*
 * Checks that a Mesh can take new geometry each frame without allocating, and that it computes
 * bounds and spots bad indices. BuildFan fills caller-owned arrays with a 90 degree fan and hands
 * them over in the order vertices, triangles, bounds; both tests start from it.
 */
using System.Numerics;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Engine.Tests.Rendering;

public class MeshTests
{
    private const int Rays = 40;

    /// <summary>
    /// The arrays must hold Rays + 2 vertices (the origin and 41 rim points) and 3 × Rays indices.
    /// Rim angles run from 45 down to -45 degrees in steps of 2.25.
    /// </summary>
    private static void BuildFan(Mesh mesh, Vector2[] vertices, int[] triangles, Vector2 origin, float reach)
    {
        vertices[0] = origin;
        float angle = 45, step = 90f / Rays;
        for (int k = 1; k <= Rays + 1; k++)
        {
            float r = angle * MathF.PI / 180;
            vertices[k] = origin + new Vector2(MathF.Cos(r), MathF.Sin(r)) * reach;
            // A triangle needs two rim points, so the first is written at k = 2 as (0, 1, 2) and
            // the last at k = 41 as (0, 40, 41), filling indices 117 to 119.
            if (k >= 2)
            {
                int t = (k - 2) * 3;
                triangles[t] = 0;
                triangles[t + 1] = k - 1;
                triangles[t + 2] = k;
            }
            angle -= step;
        }
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
    }

    [Fact]
    public void A_fan_rebuilt_every_frame_reuses_its_buffers_and_allocates_nothing()
    {
        var mesh = new Mesh();
        var vertices = new Vector2[Rays + 2];
        var triangles = new int[3 * Rays];
        // The first build sizes the mesh's buffers, so it stays outside the measurement; later
        // frames change positions and reach but not counts.
        BuildFan(mesh, vertices, triangles, Vector2.Zero, 5);
        var vertexBuffer = mesh.VertexBuffer;
        var triangleBuffer = mesh.TriangleBuffer;

        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int frame = 0; frame < 100; frame++) BuildFan(mesh, vertices, triangles, new Vector2(frame * 0.1f, 0), 5 + frame % 3);
        long allocated = GC.GetAllocatedBytesForCurrentThread() - before;

        Assert.Same(vertexBuffer, mesh.VertexBuffer);
        Assert.Same(triangleBuffer, mesh.TriangleBuffer);
        Assert.Equal(0, allocated);
        Assert.Equal(Rays + 2, mesh.VertexCount);
        Assert.Equal(3 * Rays, mesh.IndexCount);
    }

    [Fact]
    public void Bounds_cover_the_fan_and_broken_triangles_are_recognised()
    {
        var mesh = new Mesh();
        BuildFan(mesh, new Vector2[Rays + 2], new int[3 * Rays], new Vector2(1, 2), 5);
        Assert.Equal(1, mesh.BoundsMin.X, 3);
        Assert.Equal(6, mesh.BoundsMax.X, 3); // the middle ray points straight along +x
        Assert.Equal(2 + 5 * MathF.Sqrt(0.5f), mesh.BoundsMax.Y, 3);
        Assert.Equal(2 - 5 * MathF.Sqrt(0.5f), mesh.BoundsMin.Y, 3);

        // Seven indices make two whole triangles and the stray 7 is dropped. Triangle 1 names
        // vertex 99, while the fan has only 42.
        mesh.SetTriangles([0, 1, 2, 0, 2, 99, 7]);
        Assert.Equal(6, mesh.IndexCount);
        Assert.True(mesh.IsValidTriangle(0));
        Assert.False(mesh.IsValidTriangle(1));
    }
}
