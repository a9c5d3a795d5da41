namespace Dunmarrow.Engine.Rendering;

/// <summary>
/// A view of the world onto the screen. The renderer draws every active camera by <see cref="Depth"/>; a
/// camera that follows virtual cameras takes its shot from the active one of highest priority, otherwise
/// it looks from its own object.
/// </summary>
public sealed class Camera : Component
{
    public const string MainCameraTag = "MainCamera";

    /// <summary>Half the visible height in world units, when no virtual camera drives this one.</summary>
    public float OrthographicSize { get; set; } = 7f;

    public Color BackgroundColor { get; set; } = new(0.05f, 0.06f, 0.07f);

    /// <summary>Lower depths draw first; the main view is usually 0 and a minimap above it.</summary>
    public int Depth { get; set; }

    /// <summary>Part of the screen drawn into, each value 0 to 1 from the top-left corner.</summary>
    public ScreenRect Viewport { get; set; } = new(0, 0, 1, 1);

    /// <summary>Bit mask of the object layers this camera shows.</summary>
    public int CullingMask { get; set; } = ~0;

    public bool DrawDarkness { get; set; } = true;

    public bool FollowVirtualCameras { get; set; } = true;

    /// <summary>The camera tagged "MainCamera", else the first active one, in the current world.</summary>
    public static Camera? Main => World.CurrentOrNull is { } w ? MainOf(w) : null;

    public static Camera? MainOf(World world)
    {
        Camera? first = null;
        var all = world.Objects.Components;
        for (int i = 0; i < all.Count; i++)
        {
            if (all[i] is not Camera c || !c.IsActiveAndEnabled) continue;
            if (c.CompareTag(MainCameraTag)) return c;
            first ??= c;
        }
        return first;
    }

    /// <summary>The active virtual camera of highest priority (the first of equals), or null.</summary>
    public static VirtualCamera? LiveVirtualCamera(World world)
    {
        VirtualCamera? best = null;
        var all = world.Objects.Components;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is VirtualCamera v && v.IsActiveAndEnabled && (best is null || v.Priority > best.Priority)) best = v;
        return best;
    }

    /// <summary>This frame's view on a screen of the given size.</summary>
    public CameraView ViewOn(float screenWidth, float screenHeight)
    {
        var vp = new ScreenRect(Viewport.X * screenWidth, Viewport.Y * screenHeight,
            Viewport.Width * screenWidth, Viewport.Height * screenHeight);
        if (FollowVirtualCameras && LiveVirtualCamera(World) is { } v)
            return new CameraView(v.ViewPosition, v.ViewRotation, v.OrthographicSize, vp);
        return new CameraView(Transform.Position, Transform.Rotation, OrthographicSize, vp);
    }
}
