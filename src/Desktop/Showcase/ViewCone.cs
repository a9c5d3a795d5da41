using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>
/// A fan of rays from the eye along the soldier's facing, cast against the walls' colliders and rebuilt
/// after every frame into one mesh whose buffers never change.
/// </summary>
internal sealed class ViewCone : Component
{
    public const int RayCount = 40;

    private readonly Vector2[] vertices = new Vector2[RayCount + 2];
    private readonly int[] triangles = new int[3 * RayCount];
    private readonly Color[] colors = new Color[RayCount + 2];

    public Transform? Eye { get; set; }
    public int WallMask { get; set; } = 1 << GameLayers.Wall;
    public float Fov { get; set; } = 90f;
    public float ViewDistance { get; set; } = 9f;

    /// <summary>Share of the light lost at the far end of the view.</summary>
    public float FarFade { get; set; } = 0.3f;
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
        colors[0] = Color.White;
        for (int k = 1; k <= RayCount + 1; k++)
        {
            float a = (start - step * (k - 1)) * MathF.PI / 180f;
            var dir = new Vector2(MathF.Cos(a), MathF.Sin(a));
            vertices[k] = World.Physics.Raycast(origin, dir, ViewDistance, WallMask, out var hit)
                ? hit.Point
                : origin + dir * ViewDistance;
            // The view fades a little with distance, so far corners stay dim.
            float reach = Vector2.Distance(origin, vertices[k]) / ViewDistance;
            colors[k] = Color.White.WithAlpha(1 - FarFade * reach);
        }
        var mesh = Output.Mesh;
        mesh.SetVertices(vertices);
        mesh.SetColors(colors);
        mesh.SetTriangles(triangles);
        mesh.RecalculateBounds();
    }
}
