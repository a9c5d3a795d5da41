using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>
/// A fan of rays from the eye along the soldier's facing, stopped by walls, rebuilt after every frame into
/// one mesh whose buffers never change.
/// </summary>
internal sealed class ViewCone : Component
{
    public const int RayCount = 40;

    private readonly Vector2[] vertices = new Vector2[RayCount + 2];
    private readonly int[] triangles = new int[3 * RayCount];

    public Transform? Eye { get; set; }
    public WallSet? Walls { get; set; }
    public float Fov { get; set; } = 90f;
    public float ViewDistance { get; set; } = 9f;
    public MeshRenderer? Output { get; set; }

    protected override void Awake()
    {
        for (int k = 2; k <= RayCount + 1; k++)
        {
            int t = (k - 2) * 3;
            triangles[t] = 0;
            triangles[t + 1] = k - 1;
            triangles[t + 2] = k;
        }
    }

    protected override void LateUpdate()
    {
        if (Eye is null || Output is null) return;
        var origin = Eye.Position;
        var facing = Eye.Up;
        float start = MathF.Atan2(facing.Y, facing.X) * 180f / MathF.PI + Fov / 2;
        float step = Fov / RayCount;
        vertices[0] = origin;
        for (int k = 1; k <= RayCount + 1; k++)
        {
            float a = (start - step * (k - 1)) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            vertices[k] = Walls is not null && Walls.Raycast(origin, dir, ViewDistance, out var hit, out _)
                ? hit
                : origin + dir * ViewDistance;
        }
        var mesh = Output.Mesh;
        mesh.SetVertices(vertices);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
    }
}
