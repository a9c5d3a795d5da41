using System.Numerics;
using Dunmarrow.Engine.Rendering;
using Raylib_cs;
using EngineColor = Dunmarrow.Engine.Color;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>Draws run-time meshes, tinted, or as plain shapes for cutting the darkness.</summary>
internal static class MeshDrawer
{
    public static void Draw(MeshRenderer r, in CameraView view) => Draw(r, view, null);

    /// <summary>Draws the mesh; with <paramref name="flat"/> every vertex takes that colour instead.</summary>
    public static void Draw(MeshRenderer r, in CameraView view, Color? flat)
    {
        var mesh = r.Mesh;
        var vertices = mesh.Vertices;
        var colors = mesh.Colors;
        var tris = mesh.Triangles;
        bool perVertex = flat is null && colors.Length >= vertices.Length;
        var tint = r.Color;
        var single = flat ?? Gl.ToRaylib(tint);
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
                var c = perVertex ? Gl.ToRaylib(Multiply(colors[i], tint)) : single;
                Rlgl.Color4ub(c.R, c.G, c.B, c.A);
                Rlgl.Vertex2f(s.X, s.Y);
            }
        }
        Rlgl.End();
    }

    private static EngineColor Multiply(EngineColor a, EngineColor b) => new(a.R * b.R, a.G * b.G, a.B * b.B, a.A * b.A);
}
