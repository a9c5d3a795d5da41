/*
 * Builds an explosion as a hidden child object made of sprites, particle emitters, a light and a
 * camera shake, each registered with one EffectPlayer that runs them. Nothing plays here:
 * ExplosionView later activates the returned object and sets its position, which starts it. The
 * sprites scale with the given size, while particle speeds and sizes are fixed. Sorting layer and
 * order decide what covers what, not the sequence of the code.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Effects;
using static Dunmarrow.Game.Scenes.Effects.EffectParts;

namespace Dunmarrow.Game.Scenes.Throwables;

/// <summary>
/// The burst of an explosive, built under it and played by <see cref="ExplosionView"/>: a flash that lights
/// the walls round it, a fireball with tongues of flame, a shock ring, sparks and grit, billows of smoke, the camera
/// shaking for a soldier near it, and a scorch mark that stays on the floor.
/// </summary>
public static class ExplosionEffect
{
    /// <summary>
    /// World units, independent of the blast's size.
    /// </summary>
    public const float ShakeRange = 4.5f;
    public const float ShakeAmplitude = 3.5f;
    public const float ShakeSeconds = 0.45f;

    /// <param name="size">The blast's width on the floor, in world units.</param>
    public static GameObject Build(GameObject parent, float size)
    {
        var root = Child(parent, "Burst");
        var player = root.AddComponent<EffectPlayer>();

        var scorch = Sprite(Child(root, "Scorch"), SpriteShape.Texture, new Vector2(size * 1.1f), SortingLayer.Decals, order: 4);
        scorch.Texture = ThrowableTextures.Scorch;
        // The infinite hold keeps the mark from ever fading out. The short delay lets the fireball
        // cover its arrival.
        player.Add(new SpriteFade(scorch) { Color = new Color(1, 1, 1, 0.85f), Delay = 0.05f, FadeIn = 0.1f, Hold = float.PositiveInfinity, RandomLook = 0.15f });

        AddFlash(root, player, size);

        var ring = Sprite(Child(root, "Shock Ring"), SpriteShape.Ring, new Vector2(size), SortingLayer.Effects, order: 5);
        ring.OutlineWidth = 0.035f;
        // Fade and growth both take 0.28 seconds, so the ring is still widening as it vanishes.
        // For a size of 2 it grows from 0.4 to 3.2 across.
        player.Add(new SpriteFade(ring) { Color = new Color(1f, 0.9f, 0.7f, 0.55f), FadeOut = 0.28f, StartScale = 0.2f, EndScale = 1.6f, ScaleTime = 0.28f });

        // Billows of smoke rolling out of the fire and hanging a while.
        for (int i = 0; i < 3; i++)
        {
            // 2.1 radians is about 120 degrees, so the three billows spread evenly round the
            // centre, at 0.24 units out for a size of 2.
            var at = new Vector2(MathF.Cos(i * 2.1f + 0.4f), MathF.Sin(i * 2.1f + 0.4f)) * size * 0.12f;
            var billow = Sprite(Child(root, "Smoke " + i, at), SpriteShape.Texture, new Vector2(size * 0.9f), SortingLayer.Effects, order: 3);
            billow.Texture = ThrowableTextures.Puff;
            // Each billow starts 0.04 seconds after the last and ends larger: scales 1.35, 1.5 and
            // 1.65. The staggering keeps them from reading as one disc.
            player.Add(new SpriteFade(billow)
            {
                Color = new Color(0.2f, 0.19f, 0.18f, 0.75f), Delay = 0.06f + i * 0.04f, FadeIn = 0.1f, Hold = 0.5f, FadeOut = 1.4f,
                StartScale = 0.4f, EndScale = 1.35f + 0.15f * i, ScaleTime = 1.6f, RandomLook = 0.2f,
            });
        }
        // The widest sprite but the lowest order on the Effects layer, so it warms the
        // surroundings from behind smoke and fire.
        var glow = Sprite(Child(root, "Glow"), SpriteShape.Texture, new Vector2(size * 2.2f), SortingLayer.Effects, order: 2);
        glow.Texture = ThrowableTextures.Puff;
        player.Add(new SpriteFade(glow) { Color = new Color(1f, 0.7f, 0.35f, 0.45f), FadeOut = 0.35f, StartScale = 0.6f, EndScale = 1f, ScaleTime = 0.1f });
        var fire = Sprite(Child(root, "Fireball"), SpriteShape.Texture, new Vector2(size), SortingLayer.Effects, order: 6);
        fire.Texture = ThrowableTextures.Puff;
        player.Add(new SpriteFade(fire) { Color = new Color(1f, 0.5f, 0.1f, 1f), Hold = 0.08f, FadeOut = 0.3f, StartScale = 0.35f, EndScale = 1.05f, ScaleTime = 0.14f, RandomLook = 0.15f });
        // Smaller, above the fireball and shorter lived: it is gone after 0.05 + 0.16 = 0.21
        // seconds, the fireball after 0.38, so the pale centre dies first and leaves orange.
        var core = Sprite(Child(root, "Core"), SpriteShape.Texture, new Vector2(size * 0.6f), SortingLayer.Effects, order: 7);
        core.Texture = ThrowableTextures.Puff;
        player.Add(new SpriteFade(core) { Color = new Color(1f, 0.97f, 0.8f, 1f), Hold = 0.05f, FadeOut = 0.16f, StartScale = 0.5f, EndScale = 1.1f, ScaleTime = 0.08f, RandomLook = 0.2f });

        // The burst of 24 stays below the 28 given to the emitter, and sparks and grit keep a like
        // margin; raise both together. Even without drag a flame travels at most 4.5 * 0.25, about
        // 1.1 units.
        var flames = Emitter(root, "Flames", 28, order: 8);
        flames.ParticleShape = ParticleShape.Spark;
        flames.SparkStretch = 0.08f;
        flames.SpreadAngle = 360;
        flames.Speed = new FloatRange(2f, 4.5f);
        flames.Lifetime = new FloatRange(0.12f, 0.25f);
        flames.Size = new FloatRange(0.06f, 0.1f);
        flames.Drag = 6;
        flames.StartColorA = new Color(1f, 0.75f, 0.25f);
        flames.StartColorB = new Color(1f, 0.45f, 0.1f);
        player.Add(new ParticleBurst(flames, 24));

        // Faster, longer lived and less slowed than the flames, so sparks fly well beyond them,
        // though under 7 * 0.5 = 3.5 units.
        var sparks = Emitter(root, "Sparks", 40, order: 9);
        sparks.ParticleShape = ParticleShape.Spark;
        sparks.SpreadAngle = 360;
        sparks.Speed = new FloatRange(3f, 7f);
        sparks.Lifetime = new FloatRange(0.2f, 0.5f);
        sparks.Size = new FloatRange(0.02f, 0.035f);
        sparks.Drag = 2.5f;
        sparks.StartColorA = new Color(1f, 0.95f, 0.6f);
        sparks.StartColorB = new Color(1f, 0.7f, 0.3f);
        player.Add(new ParticleBurst(sparks, 30));

        // Order 4 puts grit over the smoke but under the fireball. The spin range runs both ways,
        // so pieces tumble in either direction.
        var grit = Emitter(root, "Grit", 24, order: 4);
        grit.ParticleShape = ParticleShape.Square;
        grit.SpreadAngle = 360;
        grit.Speed = new FloatRange(0.8f, 2.6f);
        grit.Lifetime = new FloatRange(0.35f, 0.7f);
        grit.Size = new FloatRange(0.03f, 0.06f);
        grit.Spin = new FloatRange(-600, 600);
        grit.Drag = 5;
        grit.StartColorA = new Color(0.2f, 0.18f, 0.15f);
        grit.StartColorB = new Color(0.35f, 0.3f, 0.25f);
        player.Add(new ParticleBurst(grit, 20));

        player.Add(new NearbyShake(ShakeRange, ShakeAmplitude, ShakeSeconds));
        // Hidden until ExplosionView switches it on, so an unexploded item shows nothing of its
        // burst.
        root.SetActive(false);
        return root;
    }

    /// <summary>
    /// Adds a full circle of light whose rays stop at the Wall layer only, so other obstacles and
    /// soldiers cast no shadow in it. The 32 rays lie 11.25 degrees apart.
    /// </summary>
    private static void AddFlash(GameObject root, EffectPlayer player, float size)
    {
        var go = Child(root, "Flash Light");
        var display = go.AddComponent<MeshRenderer>();
        display.IsLight = true;
        // FanFlash sets the fan's origin from the player's world position, so the mesh must be
        // drawn in world space or it would be displaced twice.
        display.UseWorldSpace = true;
        var fan = go.AddComponent<FieldOfView>();
        fan.layerMask = 1 << GameLayers.Wall;
        fan.fov = fan.tole = 360;
        fan.rayCount = 32;
        fan.FollowsObject = true;
        fan.FarFade = 0.7f;
        // The reach is 1.4 times the size but at least 2: size 1 gives 2, size 2 gives 2.8.
        // FanFlash then dims it, so halfway through the 0.45 seconds a quarter of the light is
        // left.
        player.Add(new FanFlash(fan, display, Math.Max(2f, size * 1.4f), 0.45f));
    }
}
