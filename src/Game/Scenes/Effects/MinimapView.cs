using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>
/// Keeps the minimap camera drawing inside its panel, whatever the window's size, and framing the whole
/// floor of the map that is built.
/// </summary>
public sealed class MinimapView : Component
{
    public const string FloorName = "Floor";

    private SpriteRenderer? floor;

    public Camera? View { get; set; }
    public RectTransform? Panel { get; set; }

    /// <summary>Canvas units kept clear inside the panel's edge for its frame.</summary>
    public float Inset { get; set; } = 3;

    /// <summary>Room left around the floor, as a share of its size.</summary>
    public float Margin { get; set; } = 0.04f;

    protected override void LateUpdate()
    {
        if (View is null || Panel?.Canvas is not { } canvas) return;
        if (!Panel.GameObject.ActiveInHierarchy)
        {
            // A hidden HUD takes the map with it.
            View.Viewport = default;
            return;
        }
        var screen = World.Ui.ScreenSize;
        if (screen.X < 1 || screen.Y < 1) return;
        var r = Panel.WorldRect;
        r = new Rect(r.X + Inset, r.Y + Inset, MathF.Max(1, r.Width - 2 * Inset), MathF.Max(1, r.Height - 2 * Inset));
        var px = canvas.CanvasToScreen(r);
        View.Viewport = new ScreenRect(px.X / screen.X, px.Y / screen.Y, px.Width / screen.X, px.Height / screen.Y);
        Frame(px.Width / MathF.Max(1, px.Height));
    }

    private void Frame(float aspect)
    {
        if (floor is not { IsActiveAndEnabled: true })
            floor = GameObject.Find(FloorName)?.GetComponent<SpriteRenderer>();
        if (floor is null || View is null) return;
        var size = floor.Size * floor.Transform.LossyScale;
        float half = MathF.Max(size.Y, size.X / MathF.Max(aspect, 0.01f)) / 2;
        View.OrthographicSize = half * (1 + Margin);
        View.Transform.Position = floor.Transform.TransformPoint(floor.Offset);
    }
}
