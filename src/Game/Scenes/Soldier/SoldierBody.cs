/*
 * Assembles a soldier from simple sprites as a tree of game objects and returns the pieces that
 * other code moves, tints or fires from. Build makes shadow and feet directly under the root and
 * hangs everything else on the torso, with weapons, muzzle and shell port under the hands, so
 * turning the torso carries them along while the boots stay independent. Call Build first, because
 * AddPose needs its Parts. Child and Sprite make each node, and the order numbers passed to Sprite
 * decide what covers what. Local +Y is the way the soldier faces.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>The soldier seen from above, facing up: boots, body in team colour, pack, helmet, hands and the three weapons.</summary>
public static class SoldierBody
{
    public static readonly Color Boot = new(0.12f, 0.11f, 0.10f);
    public static readonly Color Gear = new(0.20f, 0.22f, 0.17f);
    public static readonly Color Metal = new(0.16f, 0.17f, 0.19f);
    public static readonly Color Wood = new(0.36f, 0.24f, 0.14f);
    public static readonly Color Skin = new(0.80f, 0.62f, 0.48f);

    /// <summary>
    /// Weapons is ordered rifle, sniper, pistol, and code that picks by index depends on it. Fading
    /// holds the sprite renderers gathered from the torso down, so the shadow and boots are not in
    /// it.
    /// </summary>
    public sealed record Parts(SpriteRenderer Gfx, Transform Torso, Transform LeftFoot, Transform RightFoot, Transform Hands,
        GameObject[] Weapons, Transform FirePoint, Transform ShellPoint, SpriteRenderer Flash, SpriteRenderer[] Fading);

    public static Parts Build(GameObject root)
    {
        // Order -10 puts the shadow beneath everything else; it hangs on the root, so turning the
        // torso does not swing it round.
        Sprite(Child(root, "Shadow", new Vector2(0.05f, -0.07f)), SpriteShape.Circle, new Vector2(0.8f, 0.7f), new Color(0, 0, 0, 0.35f), -10);
        var feet = Child(root, "Feet");
        // Both boots start at the centre of Feet, without an offset; AddPose hands their
        // transforms to SoldierPose.
        var left = Child(feet, "Left Boot");
        var right = Child(feet, "Right Boot");
        Sprite(left, SpriteShape.RoundedRectangle, new Vector2(0.15f, 0.26f), Boot, -5).CornerRadius = 0.06f;
        Sprite(right, SpriteShape.RoundedRectangle, new Vector2(0.15f, 0.26f), Boot, -5).CornerRadius = 0.06f;

        var torso = Child(root, "Torso");
        // Built white, with no team colour set here; the renderer goes out as Parts.Gfx.
        var gfx = Sprite(torso, SpriteShape.Capsule, new Vector2(0.7f, 0.38f), Color.White, 0, outline: 0.03f);
        gfx.OutlineColor = new Color(0, 0, 0, 0.6f);
        Sprite(Child(torso, "Pack", new Vector2(0, -0.17f)), SpriteShape.RoundedRectangle, new Vector2(0.4f, 0.19f), Gear, 1).CornerRadius = 0.05f;
        Sprite(Child(torso, "Strap"), SpriteShape.Rectangle, new Vector2(0.06f, 0.36f), Gear.WithAlpha(0.85f), 2);

        var hands = Child(torso, "Hands", new Vector2(0.14f, 0.18f));
        // The weapons share one mount, so moving the hands moves whichever is active, and the hand
        // sprites at order 4 lie over the barrels at 3.
        var weapons = new[] { Rifle(hands), Sniper(hands), Pistol(hands) };
        Sprite(Child(hands, "Right Hand", new Vector2(0.03f, 0)), SpriteShape.Circle, new Vector2(0.13f), Skin, 4, outline: 0.02f);
        Sprite(Child(hands, "Left Hand", new Vector2(-0.03f, 0.28f)), SpriteShape.Circle, new Vector2(0.12f), Skin, 4, outline: 0.02f);
        // The muzzle points along the facing; its right vector is the shot's direction.
        var fire = Child(hands, "FirePoint", new Vector2(0, 0.62f));
        // A quarter turn makes local +X point along the soldier's +Y. The flash offset of (0.12,
        // 0) therefore lies 0.12 ahead of the muzzle, at 0.74 from the hands.
        fire.Transform.LocalRotation = 90;
        var flash = Sprite(Child(fire, "Flash", new Vector2(0.12f, 0)), SpriteShape.Triangle, new Vector2(0.3f, 0.22f), new Color(1f, 0.85f, 0.4f, 0.95f), 9);
        // Cancels the muzzle's quarter turn, so the triangle is upright in the hands' frame again:
        // 0.3 across the barrel and 0.22 along it.
        flash.Transform.LocalRotation = -90;
        flash.Visible = false;
        var shell = Child(hands, "ShellExtraction", new Vector2(0.07f, 0.12f));

        var helmet = Child(torso, "Helmet", new Vector2(0, 0.02f));
        // Order 5 keeps the head above hands and weapons where a pose brings them together.
        var shellHelmet = Sprite(helmet, SpriteShape.Circle, new Vector2(0.34f), Color.Lerp(Gear, Color.Black, 0.1f), 5, outline: 0.03f);
        shellHelmet.OutlineColor = new Color(0, 0, 0, 0.7f);
        Sprite(Child(helmet, "Band"), SpriteShape.Ring, new Vector2(0.22f), new Color(0, 0, 0, 0.35f), 6).OutlineWidth = 0.02f;

        var fading = new List<SpriteRenderer>();
        // Runs last, when the whole torso tree exists. The sniper and pistol are already inactive,
        // so without includeInactive their sprites would be missing from Fading.
        torso.GetComponentsInChildren(fading, includeInactive: true);
        return new Parts(gfx, torso.Transform, left.Transform, right.Transform, hands.Transform, weapons, fire.Transform, shell.Transform, flash, [.. fading]);
    }

    /// <summary>
    /// The only weapon left active, so a freshly built soldier holds the rifle.
    /// </summary>
    private static GameObject Rifle(GameObject hands)
    {
        var rifle = Child(hands, "Rifle");
        // Centred at 0.3 and 0.64 long, the barrel ends at 0.3 + 0.32 = 0.62, exactly where
        // FirePoint sits. Changing its length means checking that point, which the weapons share.
        Sprite(Child(rifle, "Barrel", new Vector2(0, 0.3f)), SpriteShape.RoundedRectangle, new Vector2(0.08f, 0.64f), Metal, 3, outline: 0.015f).CornerRadius = 0.02f;
        // Sticks out to the left of the barrel, away from the shell port at +0.07.
        Sprite(Child(rifle, "Magazine", new Vector2(-0.07f, 0.16f)), SpriteShape.Rectangle, new Vector2(0.08f, 0.12f), Metal, 3);
        Sprite(Child(rifle, "Stock", new Vector2(0, -0.05f)), SpriteShape.RoundedRectangle, new Vector2(0.1f, 0.16f), Wood, 3).CornerRadius = 0.03f;
        return rifle;
    }

    private static GameObject Sniper(GameObject hands)
    {
        var sniper = Child(hands, "Sniper");
        Sprite(Child(sniper, "Barrel", new Vector2(0, 0.34f)), SpriteShape.RoundedRectangle, new Vector2(0.06f, 0.78f), Metal, 3, outline: 0.015f).CornerRadius = 0.02f;
        // One order above the barrel, since the two overlap from 0.08 to 0.28.
        Sprite(Child(sniper, "Scope", new Vector2(0, 0.18f)), SpriteShape.Capsule, new Vector2(0.07f, 0.2f), Color.Black, 4);
        Sprite(Child(sniper, "Stock", new Vector2(0, -0.05f)), SpriteShape.RoundedRectangle, new Vector2(0.11f, 0.2f), Wood, 3).CornerRadius = 0.03f;
        sniper.SetActive(false);
        return sniper;
    }

    private static GameObject Pistol(GameObject hands)
    {
        var pistol = Child(hands, "Pistol");
        Sprite(Child(pistol, "Slide", new Vector2(0, 0.2f)), SpriteShape.RoundedRectangle, new Vector2(0.07f, 0.24f), Metal, 3, outline: 0.015f).CornerRadius = 0.02f;
        pistol.SetActive(false);
        return pistol;
    }

    /// <summary>Poses the built body from the torso's animator and the feet's.</summary>
    public static SoldierPose AddPose(GameObject root, Parts parts, Animator body, Animator feet)
    {
        // The pose goes on the root, and parts must come from a Build on that same root, or it
        // would move another soldier's transforms.
        var pose = root.AddComponent<SoldierPose>();
        pose.Body = body;
        pose.Feet = feet;
        pose.LeftFoot = parts.LeftFoot;
        pose.RightFoot = parts.RightFoot;
        pose.Torso = parts.Torso;
        pose.Hands = parts.Hands;
        pose.Weapons = parts.Weapons;
        pose.Fading = parts.Fading;
        return pose;
    }

    /// <summary>Spent cases thrown from the ejection port, one per shot.</summary>
    public static ParticleEmitter Shells(GameObject at)
    {
        // Overwrites the rotation of the object passed in, so give it a mount whose own rotation
        // nothing else relies on.
        at.Transform.LocalRotation = -80;
        var shells = at.AddComponent<ParticleEmitter>();
        shells.SortingLayer = SortingLayer.Characters;
        // Above the helmet's band at 6 and below the muzzle flash at 9.
        shells.OrderInLayer = 8;
        shells.ParticleShape = ParticleShape.Square;
        // With cases living at most 0.7 seconds, 24 places allow about 34 shots a second (24 /
        // 0.7).
        shells.Capacity = 24;
        shells.SpreadAngle = 40;
        shells.Speed = new FloatRange(1.5f, 2.5f);
        shells.Lifetime = new FloatRange(0.4f, 0.7f);
        shells.Size = new FloatRange(0.05f, 0.06f);
        shells.Spin = new FloatRange(-900, 900);
        shells.Drag = 4;
        shells.StartColorA = new Color(0.85f, 0.68f, 0.3f);
        shells.StartColorB = new Color(0.75f, 0.58f, 0.25f);
        return shells;
    }

    public static GameObject Child(GameObject parent, string name, Vector2 local = default)
    {
        var go = new GameObject(name, parent.Transform);
        // Set after parenting, so the offset is in the parent's frame; leaving it out puts the
        // child on the parent's origin.
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>
    /// Everything shares the Characters layer, so order alone settles overlaps within the soldier.
    /// The renderer is returned so callers can add a corner radius or outline colour.
    /// </summary>
    public static SpriteRenderer Sprite(GameObject go, SpriteShape shape, Vector2 size, Color color, int order, float outline = 0)
    {
        var s = go.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.Color = color;
        s.SortingLayer = SortingLayer.Characters;
        s.OrderInLayer = order;
        s.OutlineWidth = outline;
        return s;
    }
}
