/*
 * Derives the soldier's pose each frame from one animator, in LateUpdate. State 1 means walking,
 * which also switches the footsteps; without a Body nothing changes, and any other missing part is
 * skipped.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>Poses the soldier's body parts from the animator: feet stride while moving, a small breathing sway at rest.</summary>
internal sealed class SoldierPose : Component
{
    public Animator? Body { get; set; }
    public Transform? LeftFoot { get; set; }
    public Transform? RightFoot { get; set; }
    public Transform? Torso { get; set; }

    /// <summary>The looping footsteps, heard while the soldier walks.</summary>
    public AudioSource? Footsteps { get; set; }

    protected override void LateUpdate()
    {
        if (Body is null) return;
        bool moving = Body.GetInteger("State") == 1;
        // Acts only when sound and movement disagree, so a playing loop isn't restarted every
        // frame.
        if (Footsteps is { } steps && moving != steps.IsPlaying)
        {
            if (moving) steps.Play();
            else steps.Stop();
        }
        float phase = Body.NormalizedTime * MathF.Tau;
        // The feet mirror each other: a quarter through the cycle the left is at +0.16 and the
        // right at -0.16.
        float stride = moving ? MathF.Sin(phase) * 0.16f : 0f;
        if (LeftFoot is not null) LeftFoot.LocalPosition = new Vector2(-0.14f, stride);
        if (RightFoot is not null) RightFoot.LocalPosition = new Vector2(0.14f, -stride);
        if (Torso is not null)
        {
            // The absolute value gives two pulses per walking cycle, one for each step.
            float breathe = moving ? MathF.Abs(MathF.Sin(phase)) * 0.03f : MathF.Sin(Body.StateTime * 2.2f) * 0.015f;
            Torso.LocalScale = new Vector2(1 + breathe, 1 + breathe * 0.5f);
            Torso.LocalRotation = moving ? MathF.Sin(phase) * 4f : 0f;
        }
    }
}
