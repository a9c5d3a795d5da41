using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Weapons;
using static Dunmarrow.Game.Scenes.Effects.EffectParts;

namespace Dunmarrow.Game.Scenes.Throwables;

/// <summary>
/// The cloud a smoke bomb carries, hidden until it bursts: billows above the darkness, so it reads as a tall
/// column of smoke from anywhere, and a collider on the smoke layer that view cones and bots' sight stop at.
/// </summary>
public static class SmokeCloudBuilder
{
    private static readonly Vector2[] Billows =
    [
        new(0, 0), new(0.5f, 0.1f), new(0.18f, 0.5f), new(-0.38f, 0.34f), new(-0.5f, -0.14f), new(-0.13f, -0.5f), new(0.36f, -0.38f),
    ];

    public static SmokeCloud Build(GameObject bomb, SmokeBomb owner, float radius)
    {
        var cloud = Child(bomb, "Cloud");
        cloud.Layer = GameLayers.Smoke;
        // A body of its own lets the cloud drift while the bomb lies still.
        cloud.AddComponent<Rigidbody2D>().BodyType = RigidbodyType2D.Kinematic;
        var collider = cloud.AddComponent<CircleCollider2D>();
        collider.Radius = radius;
        collider.IsTrigger = true;

        // The billows swell and thin every frame; the collider follows in steps, each of which rebuilds its shape.
        var look = Child(cloud, "Billows");
        var puffs = new SpriteRenderer[Billows.Length];
        for (int i = 0; i < Billows.Length; i++)
        {
            float size = (i == 0 ? 1.9f : 1.15f) * radius;
            var puff = Sprite(Child(look, "Billow " + i, Billows[i] * radius), SpriteShape.Texture, new Vector2(size), SortingLayer.Overhead, order: i == 0 ? 2 : 1);
            puff.Texture = ThrowableTextures.Puff;
            puffs[i] = puff;
        }
        var view = bomb.AddComponent<SmokeCloud>();
        view.Anim = owner.anim;
        view.Bomb = owner;
        view.Cloud = cloud;
        view.Look = look.Transform;
        view.Sight = collider;
        view.Radius = radius;
        view.Puffs = puffs;
        cloud.SetActive(false);
        return view;
    }
}
