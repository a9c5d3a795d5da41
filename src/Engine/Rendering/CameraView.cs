using System.Numerics;

namespace Dunmarrow.Engine.Rendering;

/// <summary>
/// What a camera shows this frame, mapped onto a screen rectangle: world units to pixels, y up in the world
/// and y down on the screen, the view centred on <see cref="Position"/> and turned by <see cref="Rotation"/>.
/// </summary>
public readonly struct CameraView
{
    public CameraView(Vector2 position, float rotation, float orthographicSize, ScreenRect viewport)
    {
        Position = position;
        Rotation = rotation;
        OrthographicSize = MathF.Max(orthographicSize, 1e-3f);
        Viewport = viewport;
        PixelsPerUnit = viewport.Height / (2f * OrthographicSize);
        float r = -rotation * (MathF.PI / 180f);
        cos = MathF.Cos(r);
        sin = MathF.Sin(r);
    }

    private readonly float cos, sin;

    public Vector2 Position { get; }

    /// <summary>Degrees, counter-clockwise; the world appears turned the other way.</summary>
    public float Rotation { get; }

    /// <summary>Half the visible height in world units.</summary>
    public float OrthographicSize { get; }

    /// <summary>The part of the screen the camera draws into, in pixels.</summary>
    public ScreenRect Viewport { get; }

    public float PixelsPerUnit { get; }

    /// <summary>Half the visible width and height in world units.</summary>
    public Vector2 HalfExtent => new(Viewport.Width / (2f * PixelsPerUnit), OrthographicSize);

    public Vector2 WorldToScreen(Vector2 world)
    {
        var d = world - Position;
        float x = d.X * cos - d.Y * sin;
        float y = d.X * sin + d.Y * cos;
        return new Vector2(Viewport.CentreX + x * PixelsPerUnit, Viewport.CentreY - y * PixelsPerUnit);
    }

    public Vector2 ScreenToWorld(Vector2 screen)
    {
        float x = (screen.X - Viewport.CentreX) / PixelsPerUnit;
        float y = (Viewport.CentreY - screen.Y) / PixelsPerUnit;
        // Undo the view's turn.
        return Position + new Vector2(x * cos + y * sin, -x * sin + y * cos);
    }

    /// <summary>An object's turn as seen on the screen, in degrees clockwise (the screen's y points down).</summary>
    public float ScreenRotation(float worldRotation) => -(worldRotation - Rotation);

    /// <summary>True when a circle around <paramref name="world"/> may be on screen.</summary>
    public bool MayShow(Vector2 world, float radius)
    {
        var half = HalfExtent;
        float reach = MathF.Sqrt(half.X * half.X + half.Y * half.Y) + radius;
        return Vector2.DistanceSquared(world, Position) <= reach * reach;
    }
}
