using System.Numerics;

namespace Dunmarrow.Engine.Navigation;

/// <summary>A queued path request; a request whose callback is cleared has been dropped.</summary>
internal struct PathRequest
{
    public Vector2 Start;
    public Vector2 End;
    public Action<NavPath>? Callback;
    public object? Owner;

    public readonly bool Dropped => Callback is null || Owner is Component { Destroyed: true };
}
