using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>
/// A sprite that appears after <see cref="Delay"/>, fades in, holds, fades out, and grows or shrinks from
/// <see cref="StartScale"/> to <see cref="EndScale"/> over <see cref="ScaleTime"/> (easing out).
/// </summary>
public sealed class SpriteFade(SpriteRenderer sprite) : IEffectPiece
{
    public Color Color { get; init; } = Color.White;
    public float Delay { get; init; }
    public float FadeIn { get; init; }

    /// <summary>Seconds at full strength; infinity keeps the sprite until the effect goes back to its pool.</summary>
    public float Hold { get; init; }

    public float FadeOut { get; init; }
    public float StartScale { get; init; } = 1;
    public float EndScale { get; init; } = 1;
    public float ScaleTime { get; init; }

    /// <summary>Turns the sprite at random and varies its size by this share each time it plays (decals).</summary>
    public float RandomLook { get; init; }

    private float sizeFactor = 1;

    public void Hide() => sprite.Color = Color with { A = 0 };

    public void Begin(EffectPlayer player)
    {
        sizeFactor = 1;
        if (RandomLook <= 0) return;
        var random = player.World.Random;
        sprite.Transform.LocalRotation = random.NextSingle() * 360f;
        sizeFactor = 1 + (random.NextSingle() * 2 - 1) * RandomLook;
    }

    public void Tick(float age)
    {
        float t = age - Delay;
        sprite.Color = Color with { A = Color.A * Strength(t) };
        float grow = ScaleTime > 0 ? Math.Clamp(t / ScaleTime, 0, 1) : 1;
        grow = 1 - (1 - grow) * (1 - grow);
        float scale = (StartScale + (EndScale - StartScale) * grow) * sizeFactor;
        sprite.Transform.LocalScale = new System.Numerics.Vector2(scale, scale);
    }

    private float Strength(float t)
    {
        if (t < 0) return 0;
        if (t < FadeIn) return t / FadeIn;
        t -= FadeIn;
        if (t < Hold) return 1;
        t -= Hold;
        return FadeOut > 0 ? Math.Clamp(1 - t / FadeOut, 0, 1) : 0;
    }
}
