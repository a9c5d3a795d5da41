using System.Numerics;

namespace Dunmarrow.Engine.Navigation;

public sealed partial class NavGrid
{
    /// <summary>Parameter tolerance under which a line is taken to pass exactly through a cell corner.</summary>
    private const float CornerTolerance = 1e-5f;

    /// <summary>
    /// The walkable cell whose centre is nearest to <paramref name="point"/> (the point's own cell when it
    /// is walkable), searching rings outward. False when no walkable cell lies within <paramref name="maxDistance"/>.
    /// </summary>
    public bool TryFindNearestWalkable(Vector2 point, out GridCell cell, float maxDistance = float.PositiveInfinity)
    {
        var home = CellOf(point);
        cell = home;
        if (IsWalkable(home)) return true;
        // Cell centres lie inside the grid, so the point clamped into it is never farther from them.
        var q = Vector2.Clamp(point, Origin, Max);
        float best = float.PositiveInfinity;
        int maxRing = Math.Max(Width, Height);
        for (int k = 1; k <= maxRing; k++)
        {
            float ringFloor = (k - 0.5f) * CellSize;
            if (ringFloor > maxDistance || (best < float.PositiveInfinity && ringFloor * ringFloor > best)) break;
            for (int dy = -k; dy <= k; dy++)
            {
                // Whole rows at the top and bottom of the ring, only the two ends in between.
                int step = dy == -k || dy == k ? 1 : 2 * k;
                for (int dx = -k; dx <= k; dx += step)
                {
                    int x = home.X + dx, y = home.Y + dy;
                    if (!IsWalkable(x, y)) continue;
                    float d = Vector2.DistanceSquared(q, CellCentre(x, y));
                    if (d < best) { best = d; cell = new GridCell(x, y); }
                }
            }
        }
        return best < float.PositiveInfinity && best <= maxDistance * maxDistance;
    }

    /// <summary>
    /// True when every cell the segment from <paramref name="a"/> to <paramref name="b"/> passes through is
    /// walkable. A segment through a cell corner needs both cells beside the corner, as a diagonal step does.
    /// </summary>
    public bool HasLineOfSight(Vector2 a, Vector2 b)
    {
        var p = (a - Origin) / CellSize;
        var q = (b - Origin) / CellSize;
        if (!float.IsFinite(p.X) || !float.IsFinite(p.Y) || !float.IsFinite(q.X) || !float.IsFinite(q.Y)) return false;
        int x = (int)MathF.Floor(p.X), y = (int)MathF.Floor(p.Y);
        int ex = (int)MathF.Floor(q.X), ey = (int)MathF.Floor(q.Y);
        if (!IsWalkable(x, y) || !IsWalkable(ex, ey)) return false;

        float dx = q.X - p.X, dy = q.Y - p.Y;
        int sx = Math.Sign(dx), sy = Math.Sign(dy);
        float tDeltaX = dx != 0 ? 1 / MathF.Abs(dx) : float.PositiveInfinity;
        float tDeltaY = dy != 0 ? 1 / MathF.Abs(dy) : float.PositiveInfinity;
        float tMaxX = dx > 0 ? (x + 1 - p.X) / dx : dx < 0 ? (p.X - x) / -dx : float.PositiveInfinity;
        float tMaxY = dy > 0 ? (y + 1 - p.Y) / dy : dy < 0 ? (p.Y - y) / -dy : float.PositiveInfinity;

        // Rounding can leave the walk a cell off its end; the guard keeps it finite and the end cell is checked.
        int guard = Math.Abs(ex - x) + Math.Abs(ey - y) + 2;
        while ((x != ex || y != ey) && guard-- > 0)
        {
            if (MathF.Abs(tMaxX - tMaxY) < CornerTolerance)
            {
                if (!IsWalkable(x + sx, y) || !IsWalkable(x, y + sy)) return false;
                x += sx;
                y += sy;
                tMaxX += tDeltaX;
                tMaxY += tDeltaY;
            }
            else if (tMaxX < tMaxY)
            {
                x += sx;
                tMaxX += tDeltaX;
            }
            else
            {
                y += sy;
                tMaxY += tDeltaY;
            }
            if (!IsWalkable(x, y)) return false;
        }
        return true;
    }
}
