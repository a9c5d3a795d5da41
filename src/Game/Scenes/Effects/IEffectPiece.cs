namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>One visible part of a pooled effect, played by its <see cref="EffectPlayer"/>.</summary>
public interface IEffectPiece
{
    /// <summary>Shows nothing: the effect is stored, or taken but not yet placed.</summary>
    void Hide();

    /// <summary>The effect has been placed and starts now.</summary>
    void Begin(EffectPlayer player);

    /// <summary>Brings the piece to <paramref name="age"/> seconds after its start.</summary>
    void Tick(float age);

    /// <summary>Makes now what the piece would make the first time it plays, for an effect reused without allocating.</summary>
    void Warm() { }
}
