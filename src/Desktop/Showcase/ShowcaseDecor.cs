/*
 * Adds scenery to the showcase world at fixed coordinates. BuildMarkings takes only the line
 * colour from the map and lays lines and stains in the Decals layer; BuildProps builds the barrel
 * and the glow stick from a parent object with child objects for their parts. Both go through
 * Sprite, and BuildProps through Child, so outlines and parenting are set in one place. The
 * methods keep no state, and each call adds a new set of objects.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.Tweening;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Scenes.Maps;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>What the showcase adds to the map: paint and stains on the floor, a burning barrel, a glow stick.</summary>
internal static class ShowcaseDecor
{
    /// <summary>
    /// The outline colour Sprite gives by default; a caller that wants another sets it on the
    /// returned renderer.
    /// </summary>
    private static readonly Color Ink = new(0.07f, 0.07f, 0.08f);

    public static void BuildMarkings(World world, MapLayout map)
    {
        // Painted lane markings and a few stains.
        var paint = MapPalette.Parse(map.Palette.Line).WithAlpha(0.55f);
        var lane = new GameObject(world, "Lane Marking").AddComponent<LineRenderer>();
        lane.SortingLayer = SortingLayer.Decals;
        // Below the stains' order of 0 in the same layer, so the stains lie over the paint.
        lane.OrderInLayer = -5;
        lane.Width = 0.09f;
        lane.StartColor = lane.EndColor = paint;
        lane.Loop = true;
        // Only the four corners are listed, because Loop joins the last back to the first; the
        // rectangle is 7.8 by 7.4.
        lane.SetPositions([new(-3.9f, 3.7f), new(3.9f, 3.7f), new(3.9f, -3.7f), new(-3.9f, -3.7f)]);
        for (int i = 0; i < 7; i++)
        {
            var tick = new GameObject(world, "Hatch").AddComponent<LineRenderer>();
            tick.SortingLayer = SortingLayer.Decals;
            tick.OrderInLayer = -5;
            tick.Width = 0.12f;
            tick.StartColor = tick.EndColor = paint.WithAlpha(0.4f);
            // Seven strokes start from x = -9.6 to x = -6.3, and each leans 0.5 to the right over
            // a height of 1.
            float x = -9.6f + i * 0.55f;
            tick.SetPositions([new(x, 8.6f), new(x + 0.5f, 9.6f)]);
        }
        (float X, float Y, float R)[] stains = [(1.8f, -1.2f, 0.7f), (-5.1f, 2.2f, 1.1f), (6.2f, 1.4f, 0.5f), (-1.4f, -6.1f, 0.9f), (4.4f, -7.3f, 1.3f), (-7.8f, -5.2f, 0.6f)];
        foreach (var s in stains)
        {
            var go = new GameObject(world, "Stain");
            go.Transform.Position = new Vector2(s.X, s.Y);
            // Deriving the turn from X varies the stains without a random source: X = 1.8 gives 72
            // degrees.
            go.Transform.Rotation = s.X * 40;
            // The circle is squashed to 70 percent of its width, so R = 0.7 becomes 1.4 by 0.98.
            Sprite(go, SpriteShape.Circle, new Vector2(s.R * 2, s.R * 1.4f), new Color(0.05f, 0.05f, 0.04f, 0.18f), SortingLayer.Decals);
        }
    }

    public static void BuildProps(World world)
    {
        // A burning barrel: smoke drifting on the wind, embers, and a warm glow that lifts the darkness.
        var barrel = new GameObject(world, "Barrel");
        barrel.Transform.Position = new Vector2(5.2f, -1.2f);
        // The wall layer and the collider make the barrel solid: the default WallMask of
        // LoopWalker and of Gunner selects this layer, so the soldier is held back and rounds
        // strike it.
        barrel.Layer = GameLayers.Wall;
        barrel.AddComponent<CircleCollider2D>().Radius = 0.38f;
        Sprite(barrel, SpriteShape.Circle, new Vector2(0.75f), new Color(0.42f, 0.16f, 0.12f), SortingLayer.Default, outline: 0.05f);
        var rim = Child(barrel, "Rim");
        // Sprite already set the outline colour, so giving a width here is enough to show it.
        Sprite(rim, SpriteShape.Ring, new Vector2(0.55f), new Color(0.25f, 0.09f, 0.07f), SortingLayer.Default, order: 1).OutlineWidth = 0.05f;
        var embers = Child(barrel, "Fire").AddComponent<ParticleEmitter>();
        embers.SortingLayer = SortingLayer.Effects;
        // At 22 embers a second living at most 0.7 s, about 15 are alive at once, well within the
        // capacity.
        embers.Capacity = 64;
        embers.EmissionRate = 22;
        embers.Lifetime = new FloatRange(0.3f, 0.7f);
        embers.Speed = new FloatRange(0.2f, 0.9f);
        embers.Size = new FloatRange(0.08f, 0.2f);
        embers.EndSizeFactor = 0.3f;
        embers.StartColorA = new Color(1f, 0.85f, 0.3f);
        embers.StartColorB = new Color(1f, 0.4f, 0.1f);
        embers.EmitRadius = 0.2f;
        var smoke = Child(barrel, "Smoke").AddComponent<ParticleEmitter>();
        smoke.SortingLayer = SortingLayer.Effects;
        smoke.OrderInLayer = 1;
        smoke.Capacity = 80;
        smoke.EmissionRate = 9;
        smoke.Lifetime = new FloatRange(2.2f, 3.4f);
        smoke.Speed = new FloatRange(0.1f, 0.35f);
        smoke.Size = new FloatRange(0.35f, 0.6f);
        // Puffs grow to three times their size as they age, so 0.35 to 0.6 ends as 1.05 to 1.8.
        smoke.EndSizeFactor = 3f;
        smoke.Drag = 0.4f;
        // Gravity serves as the wind here: it pushes the smoke right and slightly up.
        smoke.Gravity = new Vector2(0.22f, 0.1f);
        smoke.StartColorA = new Color(0.45f, 0.45f, 0.47f, 0.28f);
        smoke.StartColorB = new Color(0.30f, 0.30f, 0.32f, 0.22f);
        smoke.EmitRadius = 0.15f;
        var warmth = barrel.AddComponent<LightCircle>();
        warmth.Radius = 1.6f;
        warmth.Intensity = 0.7f;
        warmth.Softness = 1f;
        var glow = Child(barrel, "Glow");
        // Order -1 keeps the glow beneath the embers at 0 and the smoke at 1.
        Sprite(glow, SpriteShape.Circle, new Vector2(2.6f), new Color(1f, 0.5f, 0.15f, 0.10f), SortingLayer.Effects, order: -1);

        // A glow stick someone dropped: a green light of its own.
        var stick = new GameObject(world, "Glow Stick");
        stick.Transform.Position = new Vector2(-5.4f, -0.8f);
        stick.Transform.Rotation = 30;
        // The dark green must be set after the call, since Sprite assigns Ink.
        Sprite(stick, SpriteShape.Capsule, new Vector2(0.12f, 0.42f), new Color(0.55f, 1f, 0.45f), SortingLayer.Default, outline: 0.025f)
            .OutlineColor = new Color(0.1f, 0.35f, 0.1f);
        var light = stick.AddComponent<LightCircle>();
        light.Radius = 2.4f;
        light.Intensity = 0.85f;
        light.Softness = 0.9f;
        var halo = Child(stick, "Halo");
        Sprite(halo, SpriteShape.Circle, new Vector2(4.6f), new Color(0.35f, 1f, 0.3f, 0.09f), SortingLayer.Effects, order: -1);
        // The chemical light breathes: the halo swells and the hole in the darkness dims in step.
        halo.Transform.TweenScale(1.18f, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
        // Swings the intensity between 0.85 and 0.55. Duration, ease and loop type must match the
        // halo's tween above, or the two drift apart.
        Tween.To(light, () => light.Intensity, v => light.Intensity = v, 0.55f, 1.1f).SetEase(Ease.InOutSine).SetLoops(-1, LoopType.Yoyo);
    }

    /// <summary>
    /// The child joins its parent's world and, with no offset given, sits on the parent's origin,
    /// so it follows the parent's moves and turns.
    /// </summary>
    public static GameObject Child(GameObject parent, string name, Vector2 local = default)
    {
        var go = new GameObject(parent.World, name, parent.Transform);
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>
    /// Each call adds another renderer to the object, which is why a part with its own look gets a
    /// child. The renderer is returned so callers can adjust it further.
    /// </summary>
    public static SpriteRenderer Sprite(GameObject go, SpriteShape shape, Vector2 size, Color color, SortingLayer layer, int order = 0, float outline = 0)
    {
        var s = go.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.Color = color;
        s.SortingLayer = layer;
        s.OrderInLayer = order;
        s.OutlineWidth = outline;
        s.OutlineColor = Ink;
        return s;
    }
}
