/*
 * Makes the template of a spawn-point effect whose pieces are all played by one EffectPlayer and
 * so share its age. Build adds a glow, two rings made by the Ring helper and a single burst of
 * motes. Only the delay tells the rings apart, and the glow outlasts everything else.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using static Dunmarrow.Game.Scenes.Effects.EffectParts;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>Where a soldier comes back: two rings spreading one after the other over a soft glow, and a few motes.</summary>
public static class RespawnRing
{
    private static readonly Color Cyan = new(0.55f, 0.95f, 1f, 0.9f);

    public static Template Template() => new("RespawnPointVFX", Build);

    private static void Build(GameObject root)
    {
        var player = root.AddComponent<EffectPlayer>();

        var glow = Sprite(Child(root, "Glow"), SpriteShape.Circle, new Vector2(1.3f), SortingLayer.Decals, order: 8);
        // Visible for 0.2 + 2.3 + 1.2 = 3.7 s; no mote lives beyond 1.2 s.
        player.Add(new SpriteFade(glow)
        {
            Color = Cyan with { A = 0.22f },
            FadeIn = 0.2f,
            Hold = 2.3f,
            FadeOut = 1.2f,
        });

        Ring(root, player, "Ring 1", 0f);
        // Overlaps the first ring: that one runs from 0 to 0.95 s, this one from 0.35 to 1.3 s.
        Ring(root, player, "Ring 2", 0.35f);

        var motes = Emitter(root, "Motes", 24, order: 4);
        motes.SpreadAngle = 360;
        motes.EmitRadius = 0.3f;
        motes.Speed = new FloatRange(0.3f, 1.1f);
        motes.Lifetime = new FloatRange(0.6f, 1.2f);
        motes.Size = new FloatRange(0.04f, 0.07f);
        motes.EndSizeFactor = 0.3f;
        motes.Drag = 1.5f;
        motes.StartColorA = new Color(0.85f, 1f, 1f);
        motes.StartColorB = Cyan;
        player.Add(new ParticleBurst(motes, 16));
    }

    private static void Ring(GameObject root, EffectPlayer player, string name, float delay)
    {
        var ring = Sprite(Child(root, name), SpriteShape.Ring, new Vector2(1f), SortingLayer.Effects, order: 3);
        ring.OutlineWidth = 0.06f;
        // ScaleTime equals FadeIn + Hold + FadeOut (0.05 + 0.3 + 0.6 = 0.95), so a ring keeps
        // spreading until it has faded; change them together. Delay shifts fade and growth alike.
        player.Add(new SpriteFade(ring)
        {
            Color = Cyan,
            Delay = delay,
            FadeIn = 0.05f,
            Hold = 0.3f,
            FadeOut = 0.6f,
            StartScale = 0.25f,
            EndScale = 1.7f,
            ScaleTime = 0.95f,
        });
    }
}
