using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.General;

namespace Dunmarrow.Game.Objects;

/// <summary>
/// One floating damage number or word: rises, falls back under its gravity, shrinks and fades. Moved by
/// its manager's frame loop through <see cref="Tick"/>, never by a callback of its own.
/// </summary>
public sealed class DamagePopup : Component
{
    public const int MaxDigits = 10;

    /// <summary>Steps the drawn letter size moves in, so a shrinking number is laid out a bounded number of times.</summary>
    private const float SizeStep = 0.02f;

    private readonly char[] _charBuffer = new char[MaxDigits];
    private Vector2 _velocity;
    private float _gravity;
    private float _life;
    private float _lifeMax;
    private float _fadeStart;
    private float _startScale;
    private float _endScale;
    private ObjectPool<DamagePopup>? _pool;
    private int _digitCount;

    public TextLabel? label;

    /// <summary>Letter height in world units at scale 1.</summary>
    public float TextSize { get; set; } = 0.42f;

    public float Life => _life;
    public Vector2 Velocity => _velocity;

    /// <summary>The characters of the last number written.</summary>
    public ReadOnlySpan<char> Digits => _charBuffer.AsSpan(0, _digitCount);

    protected override void Awake() => label ??= GetComponent<TextLabel>();

    public void SetPool(ObjectPool<DamagePopup> pool) => _pool = pool;

    public void Spawn(int amount, Vector2 worldPos, float rot, Color color, float lifetime, float fadeStart,
        Vector2 initialVelocity, float gravity, float startScale, float endScale)
    {
        Transform.SetPositionAndRotation(worldPos, rot);
        _velocity = initialVelocity;
        _gravity = gravity;
        _startScale = startScale;
        _endScale = endScale;
        _life = _lifeMax = lifetime;
        _fadeStart = fadeStart < 0 ? 0 : MathF.Min(fadeStart, lifetime);
        _digitCount = WriteNumber(amount, _charBuffer);
        if (label is not null)
        {
            label.Text = DigitTexts.For(amount, Digits);
            label.Color = color with { A = 1 };
        }
        ApplyScale(_startScale);
    }

    public void SpawnText(string message, Vector2 worldPos, float rot, Color color, float life, float fadeStart,
        Vector2 velocity, float gravity, float startScale, float endScale)
    {
        Transform.SetPositionAndRotation(worldPos, rot);
        if (label is not null)
        {
            label.Color = color;
            label.Text = message ?? "";
        }
        _velocity = velocity;
        _gravity = gravity;
        _startScale = startScale;
        _endScale = endScale;
        _life = _lifeMax = life;
        _fadeStart = fadeStart;
        ApplyScale(_startScale);
    }

    /// <summary>Moves the popup on by <paramref name="dt"/> seconds; false once its life is over.</summary>
    public bool Tick(float dt)
    {
        if (_life <= 0) return false;
        _velocity.Y -= _gravity * dt;
        Transform.Position += new Vector2(_velocity.X * dt, _velocity.Y * dt);
        float t = _lifeMax > 0 ? Math.Clamp(1 - _life / _lifeMax, 0, 1) : 1;
        ApplyScale(_startScale + (_endScale - _startScale) * t);
        if (_life <= _fadeStart && label is not null)
            label.Color = label.Color with { A = Math.Clamp(_life / MathF.Max(_fadeStart, 0.0001f), 0, 1) };
        _life -= dt;
        return _life > 0;
    }

    public void Despawn() => _pool?.Release(this);

    /// <summary>
    /// Writes the decimal digits of <paramref name="value"/>, with a leading minus when negative, at the start
    /// of <paramref name="buffer"/> and returns how many characters it took. Values that would not fit in
    /// ten characters are held at the nearest one that does.
    /// </summary>
    public static int WriteNumber(int value, Span<char> buffer)
    {
        if (buffer.Length < MaxDigits) throw new ArgumentException($"The buffer needs {MaxDigits} characters.", nameof(buffer));
        long v = Math.Max(value, -999_999_999);
        bool negative = v < 0;
        long rest = negative ? -v : v;
        int i = MaxDigits;
        do
        {
            buffer[--i] = (char)('0' + (int)(rest % 10));
            rest /= 10;
        }
        while (rest > 0);
        if (negative) buffer[--i] = '-';
        int length = MaxDigits - i;
        buffer.Slice(i, length).CopyTo(buffer);
        return length;
    }

    private void ApplyScale(float scale)
    {
        Transform.LocalScale = new Vector2(scale, scale);
        if (label is not null) label.Size = TextSize * MathF.Max(0, MathF.Round(scale / SizeStep) * SizeStep);
    }
}
