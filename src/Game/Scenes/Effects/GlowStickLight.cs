using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Player;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>
/// A thrown glow stick as the thrower's phone sees it: a green stick that flies, lands and freezes, with a
/// halo that opens the darkness all round it, stopped by walls, until the match ends.
/// </summary>
public static class GlowStickLight
{
    public const float Reach = 2.2f;

    public static Template Template() => new("GlowStick", Build);

    private static void Build(GameObject root)
    {
        root.Layer = GameLayers.Throwable;
        var stick = root.AddComponent<SpriteRenderer>();
        stick.Shape = SpriteShape.Capsule;
        stick.Size = new Vector2(0.08f, 0.28f);
        stick.Color = new Color(0.55f, 1f, 0.45f);
        stick.OutlineWidth = 0.015f;
        stick.OutlineColor = new Color(0.1f, 0.35f, 0.1f);
        stick.SortingLayer = SortingLayer.Characters;
        stick.OrderInLayer = 20;

        // A soft glow about the stick itself; the lit ground is the fan's, which the walls cut.
        var halo = new GameObject("Halo", root.Transform).AddComponent<SpriteRenderer>();
        halo.Shape = SpriteShape.Texture;
        halo.Texture = Throwables.ThrowableTextures.Puff;
        halo.Size = new Vector2(Reach * 0.7f);
        halo.Color = new Color(0.45f, 1f, 0.4f, 0.3f);
        halo.SortingLayer = SortingLayer.Effects;

        var box = root.AddComponent<BoxCollider2D>();
        box.Size = stick.Size;
        box.Friction = 0;
        var body = root.AddComponent<Rigidbody2D>();
        body.Mass = Throwables.ThrowableTemplates.ItemMass;
        body.LinearDrag = Throwables.ThrowableTemplates.ItemDrag;
        body.AngularDrag = 2f;
        var flight = root.AddComponent<Weapons.GlowStick>();
        flight.box = box;
        flight.body = body;

        // The fan sits on the stick itself, so the end of the match removes the whole stick.
        root.AddComponent<MeshRenderer>().IsLight = true;
        var fan = root.AddComponent<FieldOfView>();
        fan.fov = fan.tole = 360;
        fan.viewDistance = Reach;
        fan.IsThrowable = true;
        fan.FollowsObject = true;
        fan.FarFade = 0.6f;
    }
}
