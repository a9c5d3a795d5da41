using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Player;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>
/// The local player's arrow on the minimap: it sits at the view cone's apex and points where the cone is
/// centred, and shows only while a player drives the cone.
/// </summary>
public sealed class MinimapMarker : Component
{
    public FieldOfView? Cone { get; set; }
    public SpriteRenderer? Arrow { get; set; }

    protected override void LateUpdate()
    {
        if (Cone is null || Arrow is null) return;
        bool live = Cone.IsActiveAndEnabled && Cone.viewDistance > 0;
        Arrow.Visible = live;
        if (!live) return;
        float facing = Cone.startingAngle - Cone.fov + Cone.tole / 2;
        // The arrow points along its up: a facing of 90° (+y) needs no turn.
        Transform.SetPositionAndRotation(new Vector2(Cone.origin.X, Cone.origin.Y), facing - 90f);
    }
}
