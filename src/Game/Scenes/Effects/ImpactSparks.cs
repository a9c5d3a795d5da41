/*
 * Makes the template of a bullet-hit effect from three pieces driven by one EffectPlayer on the
 * root. Template only hands over Build, which fills whatever root object it is given. The flash is
 * animated by its age, while sparks and dust are emitted once at the start and then follow their
 * emitter settings.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using static Dunmarrow.Game.Scenes.Effects.EffectParts;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>Where a shot ends: a hot flash, a spray of short sparks and a puff of dust.</summary>
public static class ImpactSparks
{
    public static Template Template() => new("Impact", Build);

    private static void Build(GameObject root)
    {
        var player = root.AddComponent<EffectPlayer>();

        var flash = Sprite(Child(root, "Flash"), SpriteShape.Circle, new Vector2(0.3f), SortingLayer.Effects, order: 2);
        // Delay, FadeIn and Hold stay zero, so the flash starts at its full 0.9 alpha and is down
        // to half at 0.045 s; it stops growing at 0.08 s, just before it is gone at 0.09 s.
        player.Add(new SpriteFade(flash)
        {
            Color = new Color(1f, 0.92f, 0.65f, 0.9f),
            FadeOut = 0.09f,
            StartScale = 0.5f,
            EndScale = 1.3f,
            ScaleTime = 0.08f,
        });

        var sparks = Emitter(root, "Sparks", 24, order: 3);
        sparks.ParticleShape = ParticleShape.Spark;
        // A full circle, so the facing that ParticleBurst passes on does not narrow the spray.
        sparks.SpreadAngle = 360;
        sparks.Speed = new FloatRange(2.5f, 6.5f);
        sparks.Lifetime = new FloatRange(0.1f, 0.28f);
        sparks.Size = new FloatRange(0.03f, 0.055f);
        sparks.Drag = 5;
        sparks.StartColorA = new Color(1f, 0.96f, 0.65f);
        sparks.StartColorB = new Color(1f, 0.6f, 0.2f);
        player.Add(new ParticleBurst(sparks, 10));

        var dust = Emitter(root, "Dust", 8, order: 1);
        dust.SpreadAngle = 360;
        dust.Speed = new FloatRange(0.3f, 0.9f);
        dust.Lifetime = new FloatRange(0.35f, 0.6f);
        dust.Size = new FloatRange(0.1f, 0.18f);
        dust.EndSizeFactor = 2.6f;
        dust.Drag = 3;
        dust.StartColorA = new Color(0.62f, 0.6f, 0.56f, 0.35f);
        dust.StartColorB = new Color(0.45f, 0.44f, 0.42f, 0.25f);
        player.Add(new ParticleBurst(dust, 4));
    }
}
