/*
 * Gives tests a log of contacts as readable strings, plus the collision objects for closer checks.
 * Enter callbacks write their record first and then call OnEnter, while exits are only logged.
 */
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Tests.Physics;

/// <summary>Writes down every contact callback its object receives, and can act on an enter.</summary>
internal sealed class ContactRecorder : Component, ITriggerListener, ICollisionListener
{
    public readonly List<string> Events = [];
    public readonly List<Collision2D> Collisions = [];
    public Action<Collider2D>? OnEnter;

    public void OnTriggerEnter2D(Collider2D other)
    {
        Events.Add($"trigger enter {other.Name}");
        OnEnter?.Invoke(other);
    }

    public void OnTriggerExit2D(Collider2D other) => Events.Add($"trigger exit {other.Name}");

    public void OnCollisionEnter2D(Collision2D collision)
    {
        Events.Add($"collision enter {collision.GameObject.Name}");
        // Must come before OnEnter, because a handler may read the last entry of Collisions to get
        // the current contact's normal.
        Collisions.Add(collision);
        OnEnter?.Invoke(collision.Collider);
    }

    public void OnCollisionExit2D(Collision2D collision) => Events.Add($"collision exit {collision.GameObject.Name}");
}
