namespace Dunmarrow.Engine.Physics;

/// <summary>
/// A component that hears trigger contacts of the colliders on its object (or, on a body's object, of
/// the colliders attached to that body). Called after the physics step that found the contact.
/// </summary>
public interface ITriggerListener
{
    void OnTriggerEnter2D(Collider2D other);

    void OnTriggerExit2D(Collider2D other) { }
}
