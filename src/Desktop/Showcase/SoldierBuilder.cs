using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content.Audio;
using static Dunmarrow.Desktop.Showcase.ShowcaseDecor;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>The showcase soldier seen from above: boots, body in team colour, pack, arms, rifle and helmet.</summary>
internal static class SoldierBuilder
{
    private static readonly Color Boot = new(0.12f, 0.11f, 0.10f);
    private static readonly Color Gear = new(0.20f, 0.22f, 0.17f);
    private static readonly Color Metal = new(0.16f, 0.17f, 0.19f);
    private static readonly Color Skin = new(0.80f, 0.62f, 0.48f);

    public static GameObject Build(World world, string name, Color team)
    {
        var root = new GameObject(world, name) { Tag = "Player" };
        var animator = root.AddComponent<Animator>();
        animator.CycleLength = 0.55f;

        var shadow = Child(root, "Shadow", new Vector2(0.06f, -0.08f));
        Sprite(shadow, SpriteShape.Circle, new Vector2(0.95f, 0.8f), new Color(0, 0, 0, 0.35f), SortingLayer.Characters, order: -10);

        var feet = Child(root, "Feet");
        var left = Child(feet, "Left Boot");
        var right = Child(feet, "Right Boot");
        Sprite(left, SpriteShape.RoundedRectangle, new Vector2(0.17f, 0.3f), Boot, SortingLayer.Characters, order: -5).CornerRadius = 0.07f;
        Sprite(right, SpriteShape.RoundedRectangle, new Vector2(0.17f, 0.3f), Boot, SortingLayer.Characters, order: -5).CornerRadius = 0.07f;

        var torso = Child(root, "Body");
        var body = Sprite(torso, SpriteShape.Capsule, new Vector2(0.82f, 0.44f), team, SortingLayer.Characters, outline: 0.035f);
        body.OutlineColor = Color.Lerp(team, Color.Black, 0.65f);
        Sprite(Child(torso, "Pack", new Vector2(0, -0.2f)), SpriteShape.RoundedRectangle, new Vector2(0.46f, 0.22f), Gear, SortingLayer.Characters, order: 1)
            .CornerRadius = 0.06f;
        Sprite(Child(torso, "Strap"), SpriteShape.Rectangle, new Vector2(0.07f, 0.42f), Gear.WithAlpha(0.85f), SortingLayer.Characters, order: 2);

        // Rifle held forward along the facing, both hands on it.
        var rifle = Child(torso, "Rifle", new Vector2(0.16f, 0.42f));
        Sprite(rifle, SpriteShape.RoundedRectangle, new Vector2(0.1f, 0.78f), Metal, SortingLayer.Characters, order: 3, outline: 0.02f).CornerRadius = 0.03f;
        Sprite(Child(rifle, "Magazine", new Vector2(-0.07f, -0.02f)), SpriteShape.Rectangle, new Vector2(0.08f, 0.14f), Metal, SortingLayer.Characters, order: 3);
        Sprite(Child(torso, "Right Hand", new Vector2(0.2f, 0.2f)), SpriteShape.Circle, new Vector2(0.15f), Skin, SortingLayer.Characters, order: 4, outline: 0.02f);
        Sprite(Child(torso, "Left Hand", new Vector2(0.13f, 0.56f)), SpriteShape.Circle, new Vector2(0.14f), Skin, SortingLayer.Characters, order: 4, outline: 0.02f);

        var helmet = Child(torso, "Helmet", new Vector2(0, 0.02f));
        var shell = Sprite(helmet, SpriteShape.Circle, new Vector2(0.4f), Color.Lerp(team, Gear, 0.55f), SortingLayer.Characters, order: 5, outline: 0.03f);
        shell.OutlineColor = Color.Lerp(team, Color.Black, 0.7f);
        Sprite(Child(helmet, "Band"), SpriteShape.Ring, new Vector2(0.26f), Color.Lerp(team, Color.Black, 0.35f), SortingLayer.Characters, order: 6)
            .OutlineWidth = 0.025f;

        var pose = root.AddComponent<SoldierPose>();
        pose.Body = animator;
        pose.LeftFoot = left.Transform;
        pose.RightFoot = right.Transform;
        pose.Torso = torso.Transform;

        var label = Child(root, "Name").AddComponent<TextLabel>();
        label.Text = name;
        label.Size = 0.32f;
        label.Color = new Color(0.7f, 1f, 0.35f);
        label.Offset = new Vector2(0, 0.85f);

        // The sensing circle: a soft hole in the darkness and a faint ring.
        var sense = root.AddComponent<LightCircle>();
        sense.Radius = 1.7f;
        sense.Softness = 0.45f;
        Sprite(Child(root, "Sense Ring"), SpriteShape.Ring, new Vector2(3.4f), new Color(1, 1, 1, 0.09f), SortingLayer.Effects).OutlineWidth = 0.025f;
        return root;
    }

    public static Gunner AddWeaponEffects(World world, GameObject soldier, LoopWalker walker, VirtualCamera shake)
    {
        var rifle = soldier.FindInChildren("Rifle")!;
        var muzzle = Child(rifle, "Muzzle", new Vector2(0, 0.45f));
        var flash = Sprite(Child(muzzle, "Flash", new Vector2(0, 0.16f)), SpriteShape.Triangle, new Vector2(0.26f, 0.36f),
            new Color(1f, 0.85f, 0.4f, 0.95f), SortingLayer.Effects, order: 5);
        flash.Visible = false;

        var tracers = new LineRenderer[3];
        for (int i = 0; i < tracers.Length; i++)
        {
            var go = new GameObject(world, "Tracer");
            var line = go.AddComponent<LineRenderer>();
            line.SortingLayer = SortingLayer.Effects;
            line.Width = 0.05f;
            line.EndWidthFactor = 0.4f;
            go.SetActive(false);
            tracers[i] = line;
        }

        var holes = new SpriteRenderer[24];
        for (int i = 0; i < holes.Length; i++)
        {
            var hole = Sprite(new GameObject(world, "Bullet Hole"), SpriteShape.Circle, new Vector2(0.09f), new Color(0.05f, 0.05f, 0.05f, 0.9f),
                SortingLayer.Default, order: 10, outline: 0.025f);
            hole.OutlineColor = new Color(0.6f, 0.6f, 0.58f, 0.5f);
            hole.Visible = false;
            holes[i] = hole;
        }

        var sparks = new GameObject(world, "Impact Sparks").AddComponent<ParticleEmitter>();
        sparks.SortingLayer = SortingLayer.Effects;
        sparks.ParticleShape = ParticleShape.Spark;
        sparks.Capacity = 128;
        sparks.SpreadAngle = 110;
        sparks.Speed = new FloatRange(2.5f, 6.5f);
        sparks.Lifetime = new FloatRange(0.12f, 0.3f);
        sparks.Size = new FloatRange(0.035f, 0.06f);
        sparks.Drag = 5;
        sparks.StartColorA = new Color(1f, 0.95f, 0.6f);
        sparks.StartColorB = new Color(1f, 0.6f, 0.2f);

        var shells = Child(rifle, "Ejection Port", new Vector2(0.07f, 0.05f)).AddComponent<ParticleEmitter>();
        shells.Transform.LocalRotation = -80;
        shells.SortingLayer = SortingLayer.Characters;
        shells.OrderInLayer = 8;
        shells.ParticleShape = ParticleShape.Square;
        shells.Capacity = 32;
        shells.SpreadAngle = 40;
        shells.Speed = new FloatRange(1.5f, 2.5f);
        shells.Lifetime = new FloatRange(0.5f, 0.8f);
        shells.Size = new FloatRange(0.06f, 0.07f);
        shells.Spin = new FloatRange(-900, 900);
        shells.Drag = 4;
        shells.StartColorA = new Color(0.85f, 0.68f, 0.3f);
        shells.StartColorB = new Color(0.75f, 0.58f, 0.25f);

        var gunner = soldier.AddComponent<Gunner>();
        gunner.Walker = walker;
        gunner.Muzzle = muzzle.Transform;
        gunner.Flash = flash;
        gunner.Tracers = tracers;
        gunner.Holes = holes;
        gunner.Sparks = sparks;
        gunner.Shells = shells;
        gunner.ShakeCamera = shake;
        var gunSound = soldier.AddComponent<AudioSource>();
        gunSound.Clip = SoundBank.Rifle();
        gunSound.Volume = 0.6f;
        gunner.Sound = gunSound;
        var steps = soldier.AddComponent<AudioSource>();
        steps.Clip = SoundBank.WalkLoop();
        steps.Loop = true;
        steps.Volume = 0.35f;
        soldier.GetComponent<SoldierPose>()!.Footsteps = steps;
        return gunner;
    }
}
