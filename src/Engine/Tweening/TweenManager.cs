namespace Dunmarrow.Engine.Tweening;

/// <summary>Runs the tweens of one world.</summary>
public sealed class TweenManager
{
    internal void Update(float dt)
    {
    }
}
