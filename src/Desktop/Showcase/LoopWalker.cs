using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Content;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>
/// Walks the soldier round a loop of posts, turning smoothly and pausing to look round at some of them;
/// a deflected stick takes over until it is let go, and the walls of the map hold him back.
/// </summary>
internal sealed class LoopWalker : Component
{
    private int target = 1;
    private float pause;
    private float pauseFacing;

    public Vector2[] Posts { get; set; } = [];

    /// <summary>Posts where the soldier stops to scan and fire, with the turn he faces there (degrees).</summary>
    public Dictionary<int, float> Lookouts { get; } = [];

    public float Speed { get; set; } = 2.2f;
    public float TurnSpeed { get; set; } = 240f;
    public float PauseLength { get; set; } = 2.2f;
    /// <summary>The feet's animator: its "State" is 1 while walking, 0 standing.</summary>
    public Animator? Feet { get; set; }

    /// <summary>The looping footsteps, heard while the soldier walks.</summary>
    public AudioSource? Footsteps { get; set; }

    public FixedJoystick? Steer { get; set; }
    public int WallMask { get; set; } = 1 << GameLayers.Wall;
    public float Radius { get; set; } = 0.42f;

    /// <summary>True while the soldier stands at a lookout.</summary>
    public bool Pausing => pause > 0;

    /// <summary>Seconds left at the current lookout.</summary>
    public float PauseLeft => pause;

    protected override void Start()
    {
        if (Posts.Length > 0) Transform.Position = Posts[0];
    }

    protected override void Update()
    {
        if (Posts.Length < 2) return;
        float dt = Time.DeltaTime;
        if (Steer is { } stick && stick.Direction.Length() > 0.15f)
        {
            pause = 0;
            var d = stick.Direction;
            Move(d * Speed * 1.3f * dt);
            Turn(MathF.Atan2(d.Y, d.X) * 180f / MathF.PI - 90f, dt * 2);
            Walking(true);
            return;
        }
        if (pause > 0)
        {
            pause -= dt;
            // Sweep the view left and right while standing.
            float sweep = MathF.Sin((PauseLength - pause) * 2.4f) * 35f;
            Turn(pauseFacing + sweep, dt);
            Walking(false);
            return;
        }

        var pos = Transform.Position;
        var to = Posts[target] - pos;
        float dist = to.Length();
        if (dist < 0.05f)
        {
            if (Lookouts.TryGetValue(target, out float facing))
            {
                pause = PauseLength;
                pauseFacing = facing;
            }
            target = (target + 1) % Posts.Length;
            return;
        }
        var dir = to / dist;
        Move(dir * MathF.Min(Speed * dt, dist));
        Turn(MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f, dt);
        Walking(true);
    }

    private void Walking(bool walking)
    {
        Feet?.SetInteger("State", walking ? 1 : 0);
        if (Footsteps is not { } steps || walking == steps.IsPlaying) return;
        if (walking) steps.Play();
        else steps.Stop();
    }

    /// <summary>Moves by <paramref name="step"/>, sliding along a wall instead of entering it.</summary>
    private void Move(Vector2 step)
    {
        var pos = Transform.Position;
        if (Free(pos + step)) Transform.Position = pos + step;
        else if (Free(pos + new Vector2(step.X, 0))) Transform.Position = pos + new Vector2(step.X, 0);
        else if (Free(pos + new Vector2(0, step.Y))) Transform.Position = pos + new Vector2(0, step.Y);
    }

    private bool Free(Vector2 p) => World.Physics.OverlapCircle(p, Radius, WallMask) is null;

    private void Turn(float goal, float dt)
    {
        float current = Transform.Rotation;
        float delta = ((goal - current) % 360 + 540) % 360 - 180;
        float stepMax = TurnSpeed * dt;
        Transform.Rotation = current + Math.Clamp(delta, -stepMax, stepMax);
    }
}
