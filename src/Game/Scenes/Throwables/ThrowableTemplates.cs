using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Content.Audio;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode;
using static Dunmarrow.Game.Scenes.Soldier.SoldierBody;

namespace Dunmarrow.Game.Scenes.Throwables;

/// <summary>The networked thrown items the host makes: grenade, smoke bomb and land mine.</summary>
public static class ThrowableTemplates
{
    /// <summary>Heavy and damped, so a throw carries about two and a half metres before it rests.</summary>
    public const float ItemMass = 10f;
    public const float ItemDrag = 4f;
    public const float ItemRadius = 0.09f;
    public const float CloudRadius = 1.2f;

    /// <summary>What shields from a blast and what a throw needs clear: the walls.</summary>
    public const int WallMask = (1 << GameLayers.Wall) | (1 << GameLayers.Obstacle);

    public static readonly Template Grenade = new("Grenade", go =>
    {
        var body = Flying(go);
        var grenade = go.AddComponent<Weapons.Grenade>();
        grenade.body = body;
        grenade.box = go.GetComponent<Collider2D>();
        grenade.sprite = ItemBodies.Grenade(go);
        grenade.anim = go.AddComponent<Animator>();
        grenade.BoomSfx = Boom(go);
        grenade.Filterlayermask = WallMask;
        Burst(go, grenade.anim, grenade.radius);
    });

    public static readonly Template SmokeBomb = new("SmokeBomb", go =>
    {
        var body = Flying(go);
        var bomb = go.AddComponent<Weapons.SmokeBomb>();
        bomb.body = body;
        bomb.box = go.GetComponent<Collider2D>();
        bomb.sprite = ItemBodies.SmokeBomb(go);
        bomb.anim = go.AddComponent<Animator>();
        SmokeCloudBuilder.Build(go, bomb, CloudRadius);
    });

    public static readonly Template LandMine = new("LandMine", go =>
    {
        go.Tag = Weapons.LandMine.Tag;
        go.Layer = GameLayers.Mine;
        go.AddComponent<NetworkObject>();
        var box = go.AddComponent<BoxCollider2D>();
        box.Size = new Vector2(0.3f, 0.3f);
        box.IsTrigger = true;
        var mine = go.AddComponent<Weapons.LandMine>();
        mine.box = box;
        mine.anim = go.AddComponent<Animator>();
        mine.BoomSfx = Boom(go);
        mine.Filterlayermask = WallMask;
        var (_, led, glow) = ItemBodies.LandMine(go);
        var light = go.AddComponent<MineLight>();
        light.Mine = mine;
        light.Led = led;
        light.Glow = glow;
        Burst(go, mine.anim, mine.radius);
    });

    public static void Register(NetworkConfig config)
    {
        config.Templates.Register(Match.TemplateIds.Grenade, Grenade);
        config.Templates.Register(Match.TemplateIds.SmokeBomb, SmokeBomb);
        config.Templates.Register(Match.TemplateIds.LandMine, LandMine);
    }

    /// <summary>A round item that flies: touches only the walls, and slides along them without turning.</summary>
    private static Rigidbody2D Flying(GameObject go)
    {
        go.Layer = GameLayers.Throwable;
        go.AddComponent<NetworkObject>();
        var body = go.AddComponent<Rigidbody2D>();
        body.Mass = ItemMass;
        body.LinearDrag = ItemDrag;
        body.AngularDrag = 2f;
        var collider = go.AddComponent<CircleCollider2D>();
        collider.Radius = ItemRadius;
        collider.Friction = 0;
        return body;
    }

    private static AudioSource Boom(GameObject go)
    {
        var source = go.AddComponent<AudioSource>();
        source.Clip = SoundBank.Explosion();
        source.OutputGroup = AudioMixer.Sfx;
        return source;
    }

    private static void Burst(GameObject go, Animator anim, float radius)
    {
        var view = go.AddComponent<ExplosionView>();
        view.Anim = anim;
        // The blast's fire is wider than its killing radius for a grenade, and matches a mine's.
        view.Effect = ExplosionEffect.Build(go, Math.Max(1.5f, radius * 2));
    }
}
