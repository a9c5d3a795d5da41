using Raylib_cs;

namespace Dunmarrow.Desktop.Ui;

/// <summary>The clip rectangle in force, switched only when it changes (each switch flushes the batch).</summary>
internal sealed class Scissor
{
    private (int X, int Y, int W, int H)? current;

    public (int X, int Y, int W, int H)? Current => current;

    public void Set((int X, int Y, int W, int H)? clip)
    {
        if (clip == current) return;
        if (current is not null) Raylib.EndScissorMode();
        if (clip is { } c) Raylib.BeginScissorMode(c.X, c.Y, Math.Max(0, c.W), Math.Max(0, c.H));
        current = clip;
    }

    /// <summary>The window-pixel rectangle (top-left origin) as whole pixels covering it.</summary>
    public static (int X, int Y, int W, int H) Pixels(Rectangle r)
    {
        int x0 = (int)MathF.Floor(r.X), y0 = (int)MathF.Floor(r.Y);
        int x1 = (int)MathF.Ceiling(r.X + r.Width), y1 = (int)MathF.Ceiling(r.Y + r.Height);
        return (x0, y0, x1 - x0, y1 - y0);
    }

    /// <summary>The overlap of the clip in force and another rectangle.</summary>
    public (int X, int Y, int W, int H) Within((int X, int Y, int W, int H) r)
    {
        if (current is not { } c) return r;
        int x0 = Math.Max(c.X, r.X), y0 = Math.Max(c.Y, r.Y);
        int x1 = Math.Min(c.X + c.W, r.X + r.W), y1 = Math.Min(c.Y + c.H, r.Y + r.H);
        return (x0, y0, Math.Max(0, x1 - x0), Math.Max(0, y1 - y0));
    }
}
