/*
 * Builds the death effect from three pieces given to one EffectPlayer, which begins them in the
 * same frame. Ring, burst and blood use orders 1 to 3 on the effects layer, so the blood draws on
 * top.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using static Dunmarrow.Game.Scenes.Effects.EffectParts;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>A soldier going down: a spray of blood all round and a ring of dust thrown off the floor.</summary>
public static class DeathEffect
{
    public static Template Template() => new("DeathVFX", Build);

    private static void Build(GameObject root)
    {
        var player = root.AddComponent<EffectPlayer>();

        // The size is 1, so the scales below are also its size in units: 0.4 growing to 1.7.
        var ring = Sprite(Child(root, "Dust Ring"), SpriteShape.Ring, new Vector2(1f), SortingLayer.Effects, order: 1);
        ring.OutlineWidth = 0.05f;
        player.Add(new SpriteFade(ring)
        {
            Color = new Color(0.82f, 0.78f, 0.72f, 0.45f),
            FadeOut = 0.45f,
            StartScale = 0.4f,
            EndScale = 1.7f,
            ScaleTime = 0.45f,
        });

        // Grows from 0.8 * 0.4 = 0.32 to 0.8 * 1.1 = 0.88 units in 0.2 seconds, well before the
        // ring stops.
        var burst = Sprite(Child(root, "Burst"), SpriteShape.Circle, new Vector2(0.8f), SortingLayer.Effects, order: 2);
        player.Add(new SpriteFade(burst)
        {
            Color = new Color(0.55f, 0.03f, 0.04f, 0.6f),
            FadeOut = 0.35f,
            StartScale = 0.4f,
            EndScale = 1.1f,
            ScaleTime = 0.2f,
        });

        var blood = Emitter(root, "Blood", 32, order: 3);
        blood.SpreadAngle = 360;
        blood.Speed = new FloatRange(0.8f, 2.8f);
        blood.Lifetime = new FloatRange(0.35f, 0.7f);
        blood.Size = new FloatRange(0.05f, 0.11f);
        blood.EndSizeFactor = 0.6f;
        blood.Drag = 4;
        blood.StartColorA = new Color(0.62f, 0.04f, 0.05f);
        blood.StartColorB = new Color(0.36f, 0.01f, 0.02f);
        // The 24 drops fit the capacity of 32; raise both together.
        player.Add(new ParticleBurst(blood, 24));
    }
}
