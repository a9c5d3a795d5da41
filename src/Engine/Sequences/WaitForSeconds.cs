namespace Dunmarrow.Engine.Sequences;

/// <summary>Yielded by a timed sequence to wait seconds of game time. Safe to cache and reuse.</summary>
public sealed class WaitForSeconds(float seconds)
{
    public float Seconds { get; } = seconds;
}

/// <summary>Yielded to wait until a condition holds, checked once a frame.</summary>
public sealed class WaitUntil(Func<bool> condition)
{
    public Func<bool> Condition { get; } = condition;
}
