/*
 * Builds the blood hit from a mist sprite and a drops emitter, both given as pieces to one
 * EffectPlayer. The player begins them together and ticks them with the same age once the pooled
 * effect has been moved.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using static Dunmarrow.Game.Scenes.Effects.EffectParts;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>A hit on a soldier: blood thrown on along the shot (the effect takes the shooter's turn) and a faint red mist.</summary>
public static class BloodHit
{
    public static Template Template() => new("BloodHitVFX", Build);

    private static void Build(GameObject root)
    {
        var player = root.AddComponent<EffectPlayer>();

        // Scaled by the fade below, the mist grows from 0.42 * 0.5 = 0.21 to about 0.5 units.
        var mist = Sprite(Child(root, "Mist"), SpriteShape.Circle, new Vector2(0.42f), SortingLayer.Effects, order: 2);
        player.Add(new SpriteFade(mist)
        {
            Color = new Color(0.75f, 0.05f, 0.06f, 0.45f),
            FadeOut = 0.25f,
            StartScale = 0.5f,
            EndScale = 1.2f,
            ScaleTime = 0.2f,
        });

        var drops = Emitter(root, "Drops", 20, order: 3);
        drops.SpreadAngle = 70;
        drops.Speed = new FloatRange(1.5f, 3.8f);
        drops.Lifetime = new FloatRange(0.15f, 0.35f);
        drops.Size = new FloatRange(0.04f, 0.08f);
        drops.EndSizeFactor = 0.5f;
        drops.Drag = 4;
        drops.StartColorA = new Color(0.8f, 0.06f, 0.06f);
        drops.StartColorB = new Color(0.45f, 0.01f, 0.02f);
        // One burst of 12 fits the capacity of 20; keep the count within it.
        player.Add(new ParticleBurst(drops, 12));
    }
}
