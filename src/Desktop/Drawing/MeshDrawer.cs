using System.Numerics;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;
using EngineColor = Dunmarrow.Engine.Color;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>Draws run-time meshes, tinted, or as plain shapes for cutting the darkness.</summary>
internal static class MeshDrawer
{
    public static void Draw(MeshRenderer r, in CameraView view) => Draw(r, view, light: false);

    /// <summary>
    /// Draws the mesh as a cut in the darkness: white, as opaque as the light's intensity times each
    /// vertex's alpha, so a light can fade out towards its rim.
    /// </summary>
    public static void DrawLight(MeshRenderer r, in CameraView view) => Draw(r, view, light: true);

    private static void Draw(MeshRenderer r, in CameraView view, bool light)
    {
        var mesh = r.Mesh;
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        var tris = mesh.Triangles;
        bool perVertex = colors.Length >= vertices.Length;
        var tint = light ? new EngineColor(1, 1, 1, Math.Clamp(r.LightIntensity, 0, 1)) : r.Color;
        var single = Gl.ToRaylib(tint);
        var transform = r.Transform;

        Rlgl.Begin(DrawMode.Triangles);
        for (int t = 0; t < tris.Length / 3; t++)
        {
            if (!mesh.IsValidTriangle(t)) continue;
            for (int k = 0; k < 3; k++)
            {
                int i = tris[t * 3 + k];
                var p = r.UseWorldSpace ? vertices[i] : transform.TransformPoint(vertices[i]);
                var s = view.WorldToScreen(p);
                var c = !perVertex ? single : light ? Gl.ToRaylib(tint with { A = tint.A * colors[i].A }) : Gl.ToRaylib(Multiply(colors[i], tint));
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex2f(s.X, s.Y);
            }
        }
        Rlgl.End();
    }

    private static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
