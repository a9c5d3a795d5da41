using System.Numerics;

namespace Dunmarrow.Engine.Rendering;

/// <summary>
/// The noise channel of a virtual camera: a smooth shake whose strength and speed are set by two gains
/// (both 0 at rest). Gain 1 moves the view by up to <see cref="PositionAmplitude"/> on each axis and turns
/// it by up to <see cref="RotationAmplitude"/>, <see cref="Frequency"/> times a second.
/// </summary>
public sealed class CameraNoise
{
    private const int SeedX = 17, SeedY = 4099, SeedRoll = 65537;

    public float AmplitudeGain { get; set; }
    public float FrequencyGain { get; set; }

    /// <summary>World units of shake per unit of amplitude gain.</summary>
    public float PositionAmplitude { get; set; } = 0.12f;

    /// <summary>Degrees of roll per unit of amplitude gain.</summary>
    public float RotationAmplitude { get; set; } = 0.6f;

    /// <summary>Shakes per second per unit of frequency gain.</summary>
    public float Frequency { get; set; } = 1.5f;

    /// <summary>How far the noise has run; advanced with game time so a change of speed never jumps.</summary>
    public float Phase { get; private set; }

    public void Advance(float dt) => Phase += dt * Frequency * FrequencyGain;

    public Vector2 PositionOffset => PositionAmplitude * AmplitudeGain *
        new Vector2(SmoothNoise.Sample(Phase, SeedX), SmoothNoise.Sample(Phase, SeedY));

    public float RollOffset => RotationAmplitude * AmplitudeGain * SmoothNoise.Sample(Phase, SeedRoll);
}
