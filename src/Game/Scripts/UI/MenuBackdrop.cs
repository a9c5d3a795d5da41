using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.UI;

/// <summary>A map picture drifting slowly behind the menu; it shows only while the menu does.</summary>
public sealed class MenuBackdrop : Component
{
    public GameObject? Menu;
    public SpriteRenderer? Picture;
    public float DriftRadius = 1.6f;
    public float DriftSpeed = 0.06f;

    protected override void LateUpdate()
    {
        if (Picture is null) return;
        Picture.Visible = Menu is { ActiveInHierarchy: true };
        float t = Time.GameTime * DriftSpeed;
        Transform.LocalPosition = new Vector2(MathF.Sin(t) * DriftRadius, MathF.Sin(t * 0.7f + 1) * DriftRadius * 0.6f);
        Transform.LocalRotation = MathF.Sin(t * 0.5f) * 4f;
    }
}
