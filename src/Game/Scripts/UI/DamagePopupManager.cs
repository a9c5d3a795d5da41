using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Objects;

namespace Dunmarrow.Game.UI;

/// <summary>
/// The floating numbers and words of hits on this phone: a pool of popups, every live one moved by this
/// manager's one frame loop and handed back when its life is over.
/// </summary>
public sealed class DamagePopupManager : Component
{
    public const string InviText = "INVI";

    /// <summary>How far apart two popups in the air must start, in metres, so their texts never lie on each other.</summary>
    public const float Separation = 0.45f;

    /// <summary>Steps a new popup may climb above the ones in its way.</summary>
    public const int MaxSteps = 6;

    public int defaultCapacity = 32;
    public int maxCapacity = 256;
    public float lifetime = 0.8f;
    public float fadeOutStart = 0.5f;
    public Vector2 initialVelocity = new(0.5f, 2.4f);
    public Vector2 randomVelocityJitter = new(0.3f, 0.6f);
    public float gravity = 5f;
    public float startScale = 1f;
    public float endScale = 0.8f;
    public Color normalColor = FromBytes(255, 230, 120, 255);
    public Color inviColor = FromBytes(180, 180, 255, 255);

    public Template? popupTemplate;
    public Transform? popupParent;
    public ObjectPool<DamagePopup>? pool;

    private readonly List<DamagePopup> _active = new(256);
    private bool duplicate;

    public static DamagePopupManager? Instance => Singleton<DamagePopupManager>.Instance;

    /// <summary>The popups now in the air, oldest first.</summary>
    public IReadOnlyList<DamagePopup> Active => _active;

    protected override void Awake()
    {
        if (Instance is { Destroyed: false } other && other != this)
        {
            duplicate = true;
            GameObject.Destroy(GameObject);
            return;
        }
        Singleton<DamagePopupManager>.Instance = this;
    }

    protected override void Start()
    {
        if (duplicate) return;
        if (popupTemplate is null)
        {
            World.Log.Write("DamagePopupManager has no popup template; damage numbers are not shown");
            return;
        }
        var template = popupTemplate;
        var parent = popupParent;
        pool = new ObjectPool<DamagePopup>(
            create: () => CreatePopup(template, parent),
            onTake: static p => p.GameObject.SetActive(true),
            onReturn: static p => p.GameObject.SetActive(false),
            onDiscard: static p => GameObject.Destroy(p.GameObject),
            capacityHint: defaultCapacity,
            size: Math.Max(1, maxCapacity),
            isAlive: static p => !p.GameObject.Destroyed);
        var warm = new DamagePopup[Math.Max(0, defaultCapacity)];
        for (int i = 0; i < warm.Length; i++) warm[i] = pool.Get();
        foreach (var p in warm) pool.Release(p);
    }

    protected override void OnDestroy()
    {
        if (!duplicate) World.Instances.Clear(this);
    }

    private DamagePopup CreatePopup(Template template, Transform? parent)
    {
        var go = template.Instantiate(parent);
        var popup = go.GetComponent<DamagePopup>() ?? go.AddComponent<DamagePopup>();
        popup.SetPool(pool!);
        go.SetActive(false);
        return popup;
    }

    public void ShowNormalDamage(int amount, Vector2 worldPosition, float rot) =>
        ShowDamage(amount, worldPosition, rot, normalColor);

    public void ShowInvi(Vector2 worldPosition, float rot) =>
        ShowText(InviText, worldPosition, rot, inviColor);

    public void ShowDamage(int amount, Vector2 worldPosition, float rot, Color color,
        float? customLifetime = null, float? customFadeStart = null, Vector2? customVelocity = null,
        float? customGravity = null, float? customStartScale = null, float? customEndScale = null)
    {
        if (pool is null) return;
        var popup = pool.Get();
        popup.Spawn(amount, ClearSpot(worldPosition, rot), rot, color,
            customLifetime ?? lifetime, customFadeStart ?? fadeOutStart, Jittered(customVelocity ?? initialVelocity),
            customGravity ?? gravity, customStartScale ?? startScale, customEndScale ?? endScale);
        _active.Add(popup);
    }

    public void ShowText(string message, Vector2 worldPosition, float rot, Color color,
        float? customLifetime = null, float? customFadeStart = null, Vector2? customVelocity = null,
        float? customGravity = null, float? customStartScale = null, float? customEndScale = null)
    {
        if (pool is null) return;
        var popup = pool.Get();
        popup.SpawnText(message, ClearSpot(worldPosition, rot), rot, color,
            customLifetime ?? lifetime, customFadeStart ?? fadeOutStart, Jittered(customVelocity ?? initialVelocity),
            customGravity ?? gravity, customStartScale ?? startScale, customEndScale ?? endScale);
        _active.Add(popup);
    }

    protected override void Update()
    {
        float dt = Time.DeltaTime;
        // From the end, so taking one out never skips the next.
        for (int i = _active.Count - 1; i >= 0; i--)
        {
            var popup = _active[i];
            if (!popup.GameObject.Destroyed && popup.Tick(dt)) continue;
            _active.RemoveAt(i);
            popup.Despawn();
        }
    }

    /// <summary>
    /// Where a new popup starts: at the hit, or as many steps above it, upright as it is drawn, as it
    /// takes to clear the popups still in the air there (a burst of hits on one soldier).
    /// </summary>
    public Vector2 ClearSpot(Vector2 at, float rot)
    {
        float turn = rot * MathF.PI / 180;
        var up = new Vector2(-MathF.Sin(turn), MathF.Cos(turn)) * Separation;
        var spot = at;
        for (int step = 0; step < MaxSteps && Crowded(spot); step++) spot += up;
        return spot;
    }

    private bool Crowded(Vector2 spot)
    {
        for (int i = 0; i < _active.Count; i++)
            if (!_active[i].GameObject.Destroyed && Vector2.DistanceSquared(_active[i].Transform.Position, spot) < Separation * Separation) return true;
        return false;
    }

    private Vector2 Jittered(Vector2 velocity)
    {
        var jitter = randomVelocityJitter;
        if (jitter.X > 0 || jitter.Y > 0)
        {
            var random = World.Random;
            velocity.X += (random.NextSingle() * 2 - 1) * jitter.X;
            velocity.Y += random.NextSingle() * jitter.Y;
        }
        return velocity;
    }

    private static Color FromBytes(byte r, byte g, byte b, byte a) => new(r / 255f, g / 255f, b / 255f, a / 255f);
}
