using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Health;

/// <summary>
/// The shimmering ring around a soldier while his spawn protection lasts, on every phone, so everyone
/// sees why shots do nothing to him ("INVI" over the hits says the same).
/// </summary>
public sealed class ProtectionRing : Component
{
    /// <summary>Pulses a second.</summary>
    public const float Rate = 2.5f;

    public SpriteRenderer? Ring;
    public Vector2 RestSize = new(1.1f);

    private Health? health;

    protected override void Start() => health = GetComponent<Health>();

    protected override void LateUpdate()
    {
        if (Ring is null) return;
        bool shown = health is { IsImmune.Value: true, IsDead.Value: false };
        if (Ring.GameObject.ActiveSelf != shown) Ring.GameObject.SetActive(shown);
        if (!shown) return;
        float wave = 0.5f + 0.5f * MathF.Sin(Time.GameTime * Rate * 2 * MathF.PI);
        Ring.Size = RestSize * (1 + 0.08f * wave);
        Ring.Color = Ring.Color.WithAlpha(0.45f + 0.45f * wave);
    }
}
