/*
 * Drives the showcase soldier's gunfire and its short-lived effects. Each Update first ages the
 * running effects, then may start a burst if the LoopWalker is pausing, and fires a round whenever
 * the cooldown has run out. Fire casts a ray from the muzzle and places the effects along its
 * result; tracers and holes come from fixed arrays reused in turn, so nothing is created per shot.
 * The effect references are optional, and a missing one just skips its effect.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>
/// Fires short bursts while the soldier stands at a lookout: muzzle flash, tracer, sparks and a hole where
/// the round hits, an ejected shell, and a small camera shake.
/// </summary>
internal sealed class Gunner : Component
{
    private const float ShotGap = 0.11f;
    private const float TracerLife = 0.07f;
    private const float FlashLife = 0.045f;
    private const float ShakeLife = 0.12f;

    private float cooldown;
    private int burstLeft;
    private int shotCount;
    private float flashLeft;
    private float shakeLeft;
    private int nextTracer;
    private int nextHole;
    private float[] tracerAge = [];

    public LoopWalker? Walker { get; set; }
    public Transform? Muzzle { get; set; }
    public int WallMask { get; set; } = 1 << GameLayers.Wall;
    public SpriteRenderer? Flash { get; set; }
    public LineRenderer[] Tracers { get; set; } = [];
    public SpriteRenderer[] Holes { get; set; } = [];
    public ParticleEmitter? Sparks { get; set; }
    public ParticleEmitter? Shells { get; set; }
    public VirtualCamera? ShakeCamera { get; set; }
    public AudioSource? Sound { get; set; }

    /// <summary>
    /// Ages run parallel to Tracers, so that array must be assigned before Awake and not be
    /// replaced by a longer one later.
    /// </summary>
    protected override void Awake() => tracerAge = new float[Tracers.Length];

    /// <summary>Fires a burst now, whatever the soldier is doing.</summary>
    public void Burst(int rounds = 4)
    {
        burstLeft = rounds;
        // Clearing the cooldown lets the first round go in the next Update, even during the rest
        // after a burst.
        cooldown = 0;
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        AgeEffects(dt);
        // With the walker's default pause of 2.2 s, firing starts about 0.4 s in. Four rounds take
        // some 0.33 s and the rest 0.8 s, so a second burst starts with roughly 0.67 s left, and a
        // third finds the window closed.
        if (Walker is { Pausing: true } w && burstLeft == 0 && cooldown <= 0 && w.PauseLeft is > 0.3f and < 1.8f)
            Burst();
        cooldown -= dt;
        if (burstLeft > 0 && cooldown <= 0)
        {
            Fire();
            burstLeft--;
            // The longer wait after the last round separates one burst from the next.
            cooldown = burstLeft > 0 ? ShotGap : 0.8f;
        }
    }

    private void Fire()
    {
        // The caller still counts the round, so a burst without a muzzle runs out instead of
        // hanging.
        if (Muzzle is null) return;
        shotCount++;
        var origin = Muzzle.Position;
        // A sine of the shot number scatters rounds within ±2.5, in the same sequence on each run.
        float spread = MathF.Sin(shotCount * 12.9898f) * 2.5f;
        // The soldier body's muzzle points along its right vector.
        var dir = Transform.Rotate(Muzzle.Right, spread);
        bool hit = World.Physics.Raycast(origin, dir, 14f, WallMask, out var found);
        var end = hit ? found.Point : origin + dir * 14f;
        var normal = hit ? found.Normal : -dir;

        if (Tracers.Length > 0)
        {
            var t = Tracers[nextTracer];
            tracerAge[nextTracer] = 0;
            // Wrapping round reuses the tracer that was fired longest ago.
            nextTracer = (nextTracer + 1) % Tracers.Length;
            t.PositionCount = 2;
            t.SetPosition(0, origin + dir * 0.1f);
            t.SetPosition(1, end);
            t.GameObject.SetActive(true);
        }
        if (Flash is not null)
        {
            Flash.Visible = true;
            Flash.Transform.LocalScale = new Vector2(1, 0.8f + 0.4f * MathF.Abs(MathF.Sin(shotCount * 3.1f)));
            flashLeft = FlashLife;
        }
        if (hit)
        {
            Sparks?.Emit(9, end, normal);
            if (Holes.Length > 0)
            {
                var h = Holes[nextHole];
                nextHole = (nextHole + 1) % Holes.Length;
                // Moving against the surface normal sinks the hole 0.04 into the wall.
                h.Transform.Position = end - normal * 0.04f;
                h.Visible = true;
            }
        }
        Shells?.Emit(1);
        Sound?.PlayOneShot(Sound.Clip);
        if (ShakeCamera is not null)
        {
            ShakeCamera.Noise.AmplitudeGain = 0.8f;
            ShakeCamera.Noise.FrequencyGain = 6f;
            shakeLeft = ShakeLife;
        }
    }

    /// <summary>
    /// Called before Fire in Update, so a new effect is shown for a frame before it starts to age.
    /// </summary>
    private void AgeEffects(float dt)
    {
        for (int i = 0; i < Tracers.Length; i++)
        {
            var t = Tracers[i];
            if (!t.GameObject.ActiveSelf) continue;
            tracerAge[i] += dt;
            // Falls from 1 to 0 over the tracer's life: at an age of 0.035 s it is 0.5, which
            // halves the alpha at both ends.
            float left = 1 - tracerAge[i] / TracerLife;
            if (left <= 0) { t.GameObject.SetActive(false); continue; }
            t.StartColor = new Color(1f, 0.95f, 0.7f, 0.95f * left);
            t.EndColor = new Color(1f, 0.75f, 0.3f, 0.35f * left);
        }
        // The timer is counted down inside the condition, so the flash is hidden once, on the
        // frame that crosses zero.
        if (flashLeft > 0 && (flashLeft -= dt) <= 0 && Flash is not null) Flash.Visible = false;
        if (shakeLeft > 0 && (shakeLeft -= dt) <= 0 && ShakeCamera is not null)
        {
            ShakeCamera.Noise.AmplitudeGain = 0;
            ShakeCamera.Noise.FrequencyGain = 0;
        }
    }
}
