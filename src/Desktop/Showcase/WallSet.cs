using System.Numerics;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>The showcase's solid boxes, with a ray test against them for the view cone and the shots.</summary>
internal sealed class WallSet
{
    private readonly List<(Vector2 Centre, Vector2 Half, float Cos, float Sin)> boxes = [];

    public void AddBox(Vector2 centre, Vector2 size, float rotationDegrees)
    {
        float r = rotationDegrees * MathF.PI / 180f;
        boxes.Add((centre, size / 2, MathF.Cos(r), MathF.Sin(r)));
    }

    /// <summary>The nearest wall along the ray within <paramref name="distance"/>, with its surface normal.</summary>
    public bool Raycast(Vector2 origin, Vector2 direction, float distance, out Vector2 point, out Vector2 normal)
    {
        float best = distance;
        normal = Vector2.Zero;
        foreach (var b in boxes)
        {
            // Into the box's own frame, where it is an axis-aligned slab test.
            var o = Unrotate(origin - b.Centre, b.Cos, b.Sin);
            var d = Unrotate(direction, b.Cos, b.Sin);
            if (!Slab(o.X, d.X, b.Half.X, out float x0, out float x1, out float nx)) continue;
            if (!Slab(o.Y, d.Y, b.Half.Y, out float y0, out float y1, out float ny)) continue;
            float enter = MathF.Max(x0, y0), exit = MathF.Min(x1, y1);
            if (enter > exit || enter < 0 || enter >= best) continue;
            best = enter;
            var local = x0 > y0 ? new Vector2(nx, 0) : new Vector2(0, ny);
            normal = new Vector2(local.X * b.Cos - local.Y * b.Sin, local.X * b.Sin + local.Y * b.Cos);
        }
        point = origin + direction * best;
        return best < distance;
    }

    private static bool Slab(float o, float d, float half, out float t0, out float t1, out float normal)
    {
        if (MathF.Abs(d) < 1e-8f)
        {
            t0 = float.NegativeInfinity;
            t1 = float.PositiveInfinity;
            normal = 0;
            return MathF.Abs(o) <= half;
        }
        float a = (-half - o) / d, b = (half - o) / d;
        normal = d > 0 ? -1 : 1;
        t0 = MathF.Min(a, b);
        t1 = MathF.Max(a, b);
        return true;
    }

    private static Vector2 Unrotate(Vector2 v, float cos, float sin) => new(v.X * cos + v.Y * sin, -v.X * sin + v.Y * cos);
}
