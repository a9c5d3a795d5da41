/*
 * Tells Component.Call which lifecycle method to run, and names it in failure logs.
 */
namespace Dunmarrow.Engine;

internal enum Callback
{
    Awake,
    OnEnable,
    Start,
    Update,
    LateUpdate,
    FixedUpdate,
    OnDisable,
    OnDestroy,
}
