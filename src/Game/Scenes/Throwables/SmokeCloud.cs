using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Weapons;

namespace Dunmarrow.Game.Scenes.Throwables;

/// <summary>
/// The cloud of a smoke bomb on this phone: it swells out of the bomb once "Sabog" is on, drifts slowly on
/// a wind of its own (the same on every phone, so every phone's cloud hides the same ground), breathes,
/// and thins in its last seconds before the host removes the bomb. Its collider grows and shrinks with it.
/// </summary>
public sealed class SmokeCloud : Component, IReusedPart
{
    public const float GrowSeconds = 2f;
    public const float StartScale = 0.15f;
    public const float WindSpeed = 0.02f;
    public const float ThinFrom = TacticalThrowableSystem.LongLife - 3.5f;
    public const float ThinSeconds = 3f;

    /// <summary>Steps of the collider's radius as the cloud swells and thins.</summary>
    public const float SightStep = 0.1f;

    private static readonly int Burst = Animator.StringToHash(Grenade.BurstParameter);

    public Animator? Anim;
    public SmokeBomb? Bomb;
    public GameObject? Cloud;
    public Transform? Look;
    public CircleCollider2D? Sight;
    public float Radius = 1.2f;
    public SpriteRenderer[] Puffs = [];
    public Color PuffColor = new(0.64f, 0.66f, 0.68f, 0.9f);

    private Vector2[] puffScales = [];
    private float bornAt;
    private float age = -1;
    private Vector2 origin;
    private Vector2 wind;

    /// <summary>Seconds since the cloud came out on this phone, or −1 before.</summary>
    public float Age => age;

    protected override void Awake()
    {
        puffScales = new Vector2[Puffs.Length];
        for (int i = 0; i < Puffs.Length; i++) puffScales[i] = Puffs[i].Transform.LocalScale;
    }

    protected override void Start() => bornAt = Time.GameTime;

    /// <summary>Out once while the bomb is made for the stock, so that the cloud's body and collider exist before its first burst.</summary>
    public void Warm()
    {
        if (Cloud is null || Cloud.ActiveSelf) return;
        Cloud.SetActive(true);
        Cloud.SetActive(false);
    }

    /// <summary>Thrown again: the cloud waits for the next burst, its clock starting now as a new bomb's does.</summary>
    public void Reuse()
    {
        age = -1;
        bornAt = Time.GameTime;
        Cloud?.SetActive(false);
        if (Sight is not null) Sight.Radius = Radius;
    }

    protected override void LateUpdate()
    {
        if (Cloud is null) return;
        if (age < 0)
        {
            if (Anim is null || !Anim.GetBool(Burst)) return;
            Begin();
        }
        else
        {
            age += Time.DeltaTime;
        }
        Shape();
    }

    private void Begin()
    {
        age = Bomb is { CloudGrown: true } ? GrowSeconds : 0;
        origin = Transform.Position;
        wind = WindOf(Bomb?.NetworkObjectId ?? 0) * WindSpeed;
        Cloud!.SetActive(true);
    }

    private void Shape()
    {
        float grow = Math.Clamp(age / GrowSeconds, 0, 1);
        grow = 1 - (1 - grow) * (1 - grow) * (1 - grow);
        float thin = Math.Clamp((Time.GameTime - bornAt - ThinFrom) / ThinSeconds, 0, 1);
        float scale = (StartScale + (1 - StartScale) * grow) * (1 - 0.35f * thin);
        var cloud = Cloud!.Transform;
        cloud.Position = origin + wind * age;
        cloud.Rotation = 0;
        if (Look is not null) Look.LocalScale = new Vector2(scale);
        float sight = MathF.Max(SightStep, MathF.Round(Radius * scale / SightStep) * SightStep);
        if (Sight is not null && MathF.Abs(Sight.Radius - sight) > 1e-4f) Sight.Radius = sight;
        float alpha = PuffColor.A * (0.5f + 0.5f * grow) * (1 - 0.8f * thin);
        for (int i = 0; i < Puffs.Length; i++)
        {
            var puff = Puffs[i];
            float breathe = 1 + 0.06f * MathF.Sin(age * 0.9f + i * 1.7f);
            puff.Transform.LocalScale = puffScales[i] * breathe;
            puff.Transform.LocalRotation = age * (i % 2 == 0 ? 4f : -3f) + i * 40;
            puff.Color = PuffColor with { A = alpha };
        }
    }

    /// <summary>A direction of its own for every bomb, drawn from its network id.</summary>
    public static Vector2 WindOf(ulong id)
    {
        unchecked
        {
            uint h = (uint)id * 2654435761u;
            h ^= h >> 15;
            float angle = (h & 0xFFFF) / 65536f * MathF.Tau;
            return new Vector2(MathF.Cos(angle), MathF.Sin(angle));
        }
    }
}
