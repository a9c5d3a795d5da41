/*
 * Tells trigger contacts from solid ones, and starts from ends.
 */
namespace Dunmarrow.Engine.Physics;

internal enum ContactKind : byte
{
    TriggerEnter,
    TriggerExit,
    CollisionEnter,
    CollisionExit,
}
