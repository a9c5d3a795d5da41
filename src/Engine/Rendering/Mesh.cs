using System.Numerics;

namespace Dunmarrow.Engine.Rendering;

/// <summary>
/// Triangles built at run time (the view-cone fan). Setting data copies it into buffers that only grow,
/// so a mesh rebuilt every frame with the same size allocates nothing.
/// </summary>
public sealed class Mesh
{
    private Vector2[] vertices = [];
    private Color[] colors = [];
    private int[] triangles = [];

    public int VertexCount { get; private set; }
    public int ColorCount { get; private set; }
    public int IndexCount { get; private set; }

    public ReadOnlySpan<Vector2> Vertices => vertices.AsSpan(0, VertexCount);

    /// <summary>Per-vertex colours; when there are fewer than vertices the renderer's colour is used.</summary>
    public ReadOnlySpan<Color> Colors => colors.AsSpan(0, ColorCount);

    /// <summary>Vertex indices, three per triangle.</summary>
    public ReadOnlySpan<int> Triangles => triangles.AsSpan(0, IndexCount);

    public Vector2 BoundsMin { get; private set; }
    public Vector2 BoundsMax { get; private set; }

    /// <summary>Bumped on every change.</summary>
    public uint Version { get; private set; }

    internal Vector2[] VertexBuffer => vertices;
    internal int[] TriangleBuffer => triangles;

    public void SetVertices(ReadOnlySpan<Vector2> source)
    {
        Ensure(ref vertices, source.Length);
        source.CopyTo(vertices);
        VertexCount = source.Length;
        Version++;
    }

    public void SetColors(ReadOnlySpan<Color> source)
    {
        Ensure(ref colors, source.Length);
        source.CopyTo(colors);
        ColorCount = source.Length;
        Version++;
    }

    /// <summary>Sets the triangle list; its length is cut down to whole triangles.</summary>
    public void SetTriangles(ReadOnlySpan<int> source)
    {
        int length = source.Length - source.Length % 3;
        Ensure(ref triangles, length);
        source[..length].CopyTo(triangles);
        IndexCount = length;
        Version++;
    }

    public void Clear()
    {
        VertexCount = ColorCount = IndexCount = 0;
        BoundsMin = BoundsMax = Vector2.Zero;
        Version++;
    }

    public void RecalculateBounds()
    {
        if (VertexCount == 0)
        {
            BoundsMin = BoundsMax = Vector2.Zero;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        for (int i = 1; i < VertexCount; i++)
        {
            min = Vector2.Min(min, vertices[i]);
            max = Vector2.Max(max, vertices[i]);
        }
        BoundsMin = min;
        BoundsMax = max;
    }

    /// <summary>True when all three indices of triangle <paramref name="t"/> name existing vertices.</summary>
    public bool IsValidTriangle(int t)
    {
        int i = t * 3;
        return (uint)triangles[i] < (uint)VertexCount && (uint)triangles[i + 1] < (uint)VertexCount && (uint)triangles[i + 2] < (uint)VertexCount;
    }

    private static void Ensure<T>(ref T[] buffer, int length)
    {
        if (buffer.Length < length) buffer = new T[Math.Max(length, buffer.Length * 2)];
    }
}
