/*
 * Assembles the showcase soldier in two stages. Build creates the body, animators, name label and
 * sensing light, and returns them as a Soldier record. AddWeaponEffects then takes that record,
 * creates the tracers, bullet holes, sparks and sounds, and connects them to a new Gunner on the
 * same root. The walker passed to the second stage also receives its footsteps there, so it has to
 * exist before that call.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content.Audio;
using Dunmarrow.Game.Scenes.Soldier;
using static Dunmarrow.Desktop.Showcase.ShowcaseDecor;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>
/// The showcase soldier: the game's own soldier body and pose, with a name, a sensing light and the
/// showcase's rifle effects.
/// </summary>
internal static class SoldierBuilder
{
    /// <summary>
    /// Carries what later wiring needs: Root for adding components, Parts for the muzzle, flash and
    /// shell points, and Feet for the walker.
    /// </summary>
    public sealed record Soldier(GameObject Root, SoldierBody.Parts Parts, Animator Feet);

    public static Soldier Build(World world, string name, Color team)
    {
        var root = new GameObject(world, name) { Tag = "Player" };
        var parts = SoldierBody.Build(root);
        parts.Gfx.Color = team;
        var body = parts.Torso.GameObject.AddComponent<Animator>();
        // The animator goes on the feet's shared parent, so the left foot must already be parented
        // when this runs.
        var feet = parts.LeftFoot.Parent!.GameObject.AddComponent<Animator>();
        SoldierBody.AddPose(root, parts, body, feet);

        var label = SoldierBody.Child(root, "Name").AddComponent<TextLabel>();
        label.Text = name;
        label.Size = 0.32f;
        label.Color = new Color(0.7f, 1f, 0.35f);
        label.Offset = new Vector2(0, 0.85f);

        // The sensing circle: a soft hole in the darkness and a faint ring.
        var sense = root.AddComponent<LightCircle>();
        sense.Radius = 1.7f;
        sense.Softness = 0.45f;
        // The ring's size of 3.4 is twice the light's radius of 1.7, so the outline follows the
        // edge of the circle; change both together.
        Sprite(SoldierBody.Child(root, "Sense Ring"), SpriteShape.Ring, new Vector2(3.4f), new Color(1, 1, 1, 0.09f), SortingLayer.Effects).OutlineWidth = 0.025f;
        return new Soldier(root, parts, feet);
    }

    public static Gunner AddWeaponEffects(World world, Soldier soldier, LoopWalker walker, VirtualCamera shake)
    {
        // Tracers are made up front and start inactive, so none is drawn before the gunner has a
        // shot to show.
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

        // A fixed set of 24 holes, hidden through Visible while their objects stay active. They
        // belong to the world rather than the soldier, so they don't move with him.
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

        var root = soldier.Root;
        var gunner = root.AddComponent<Gunner>();
        gunner.Walker = walker;
        gunner.Muzzle = soldier.Parts.FirePoint;
        gunner.Flash = soldier.Parts.Flash;
        gunner.Tracers = tracers;
        gunner.Holes = holes;
        gunner.Sparks = sparks;
        gunner.Shells = SoldierBody.Shells(soldier.Parts.ShellPoint.GameObject);
        gunner.ShakeCamera = shake;
        // Gunshots and footsteps need separate sources: each holds its own clip and volume, and
        // only the footsteps loop.
        var gunSound = root.AddComponent<AudioSource>();
        gunSound.Clip = SoundBank.Rifle();
        gunSound.Volume = 0.6f;
        gunner.Sound = gunSound;
        var steps = root.AddComponent<AudioSource>();
        steps.Clip = SoundBank.WalkLoop();
        steps.Loop = true;
        steps.Volume = 0.35f;
        // The walker gets the footsteps, not the gunner, since they depend on movement.
        walker.Footsteps = steps;
        return gunner;
    }
}
