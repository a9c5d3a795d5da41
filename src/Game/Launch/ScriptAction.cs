using System.Numerics;

namespace Dunmarrow.Game.Launch;

/// <summary>
/// One timed action of an input script. <see cref="At"/> counts seconds from the moment the match opens
/// on this copy; <see cref="Value"/> is a stick deflection (move) or degrees clockwise in X (turn);
/// <see cref="Binding"/> names the button a press holds for one frame.
/// </summary>
public sealed record ScriptAction(int Line, float At, ScriptVerb Verb, float Duration)
{
    public Vector2 Value { get; init; }
    public string? Binding { get; init; }
    public string? Target { get; init; }
    public float Within { get; init; } = 1.5f;

    public float Until => At + Duration;
}
