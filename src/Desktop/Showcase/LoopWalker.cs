using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>Walks the soldier round a loop of posts, turning smoothly, pausing to look round at some of them.</summary>
internal sealed class LoopWalker : Component
{
    private int target = 1;
    private float pause;
    private float pauseFacing;

    public Vector2[] Posts { get; set; } = [];

    /// <summary>Posts where the soldier stops to scan and fire.</summary>
    public HashSet<int> Lookouts { get; } = [];

    public float Speed { get; set; } = 2.2f;
    public float TurnSpeed { get; set; } = 240f;
    public float PauseLength { get; set; } = 2.2f;
    public Animator? Body { get; set; }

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
        if (pause > 0)
        {
            pause -= dt;
            // Sweep the view left and right while standing.
            float sweep = MathF.Sin((PauseLength - pause) * 2.4f) * 35f;
            Turn(pauseFacing + sweep, dt);
            Body?.SetInteger("State", 0);
            return;
        }

        var pos = Transform.Position;
        var to = Posts[target] - pos;
        float dist = to.Length();
        if (dist < 0.05f)
        {
            if (Lookouts.Contains(target))
            {
                pause = PauseLength;
                pauseFacing = Transform.Rotation;
            }
            target = (target + 1) % Posts.Length;
            return;
        }
        var dir = to / dist;
        Transform.Position = pos + dir * MathF.Min(Speed * dt, dist);
        Turn(MathF.Atan2(dir.Y, dir.X) * 180f / MathF.PI - 90f, dt);
        Body?.SetInteger("State", 1);
    }

    private void Turn(float goal, float dt)
    {
        float current = Transform.Rotation;
        float delta = ((goal - current) % 360 + 540) % 360 - 180;
        float stepMax = TurnSpeed * dt;
        Transform.Rotation = current + Math.Clamp(delta, -stepMax, stepMax);
    }
}
