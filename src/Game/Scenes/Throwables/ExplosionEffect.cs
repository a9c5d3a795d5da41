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
/// the walls round it, a fireball, a shock ring, sparks and grit, a rolling puff of smoke, the camera
/// shaking for a soldier near it, and a scorch mark that stays on the floor.
/// </summary>
public static class ExplosionEffect
{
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
        player.Add(new SpriteFade(scorch) { Color = new Color(1, 1, 1, 0.85f), Delay = 0.05f, FadeIn = 0.1f, Hold = float.PositiveInfinity, RandomLook = 0.15f });

        AddFlash(root, player, size);

        var fire = Sprite(Child(root, "Fireball"), SpriteShape.Circle, new Vector2(size * 0.8f), SortingLayer.Effects, order: 6);
        player.Add(new SpriteFade(fire) { Color = new Color(1f, 0.55f, 0.12f, 0.9f), FadeOut = 0.35f, StartScale = 0.3f, EndScale = 1.1f, ScaleTime = 0.18f });
        var core = Sprite(Child(root, "Core"), SpriteShape.Circle, new Vector2(size * 0.45f), SortingLayer.Effects, order: 7);
        player.Add(new SpriteFade(core) { Color = new Color(1f, 0.95f, 0.75f, 1f), FadeOut = 0.18f, StartScale = 0.5f, EndScale = 1.2f, ScaleTime = 0.1f });
        var ring = Sprite(Child(root, "Shock Ring"), SpriteShape.Ring, new Vector2(size), SortingLayer.Effects, order: 5);
        ring.OutlineWidth = 0.04f;
        player.Add(new SpriteFade(ring) { Color = new Color(1f, 0.9f, 0.7f, 0.6f), FadeOut = 0.3f, StartScale = 0.2f, EndScale = 1.5f, ScaleTime = 0.3f });

        var sparks = Emitter(root, "Sparks", 40, order: 8);
        sparks.ParticleShape = ParticleShape.Spark;
        sparks.SpreadAngle = 360;
        sparks.Speed = new FloatRange(2.5f, 6f);
        sparks.Lifetime = new FloatRange(0.15f, 0.4f);
        sparks.Size = new FloatRange(0.025f, 0.045f);
        sparks.Drag = 3;
        sparks.StartColorA = new Color(1f, 0.9f, 0.5f);
        sparks.StartColorB = new Color(1f, 0.6f, 0.2f);
        player.Add(new ParticleBurst(sparks, 32));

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

        var smoke = Emitter(root, "Smoke Puff", 24, order: 3);
        smoke.SpreadAngle = 360;
        smoke.Speed = new FloatRange(0.15f, 0.6f);
        smoke.Lifetime = new FloatRange(1.2f, 2.2f);
        smoke.Size = new FloatRange(size * 0.3f, size * 0.5f);
        smoke.EndSizeFactor = 2.4f;
        smoke.Drag = 1.5f;
        smoke.Gravity = new Vector2(0.05f, 0.08f);
        smoke.StartColorA = new Color(0.3f, 0.29f, 0.28f, 0.55f);
        smoke.StartColorB = new Color(0.18f, 0.17f, 0.16f, 0.5f);
        player.Add(new ParticleBurst(smoke, 16));

        player.Add(new NearbyShake(ShakeRange, ShakeAmplitude, ShakeSeconds));
        root.SetActive(false);
        return root;
    }

    private static void AddFlash(GameObject root, EffectPlayer player, float size)
    {
        var go = Child(root, "Flash Light");
        var display = go.AddComponent<MeshRenderer>();
        display.IsLight = true;
        display.UseWorldSpace = true;
        var fan = go.AddComponent<FieldOfView>();
        fan.layerMask = 1 << GameLayers.Wall;
        fan.fov = fan.tole = 360;
        fan.rayCount = 32;
        fan.FollowsObject = true;
        fan.FarFade = 0.7f;
        player.Add(new FanFlash(fan, display, Math.Max(1.6f, size * 1.4f), 0.4f));
    }
}
