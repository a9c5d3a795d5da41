namespace Dunmarrow.Engine.Physics;

/// <summary>
/// A component that hears solid contacts of the colliders on its object (or, on a body's object, of the
/// colliders attached to that body). Called after the physics step that found the contact.
/// </summary>
public interface ICollisionListener
{
    void OnCollisionEnter2D(Collision2D collision);

    void OnCollisionExit2D(Collision2D collision) { }
}
