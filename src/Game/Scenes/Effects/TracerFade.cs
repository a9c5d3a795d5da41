using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>A shot's line: full strength when taken, gone after <see cref="Duration"/> seconds.</summary>
public sealed class TracerFade : Component
{
    private float age;

    public LineRenderer? Line { get; set; }
    /// <summary>Colour at the muzzle end.</summary>
    public Color TailColor { get; set; } = Color.White;
    /// <summary>Colour where the shot ended.</summary>
    public Color HeadColor { get; set; } = Color.White;
    public float Duration { get; set; } = 0.2f;

    protected override void OnEnable()
    {
        age = 0;
        Apply(1);
    }

    protected override void OnDisable()
    {
        // A stored line keeps no old shot to show when it is next switched on.
        if (Line is null) return;
        Line.SetPosition(0, System.Numerics.Vector2.Zero);
        Line.SetPosition(1, System.Numerics.Vector2.Zero);
    }

    protected override void LateUpdate()
    {
        age += Time.DeltaTime;
        float left = Duration > 0 ? Math.Clamp(1 - age / Duration, 0, 1) : 0;
        Apply(left);
    }

    private void Apply(float strength)
    {
        if (Line is null) return;
        Line.StartColor = TailColor with { A = TailColor.A * strength };
        Line.EndColor = HeadColor with { A = HeadColor.A * strength };
    }
}
