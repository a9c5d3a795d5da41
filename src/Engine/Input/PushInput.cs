using System.Numerics;

namespace Dunmarrow.Engine.Input;

/// <summary>While the action is held, the analogue binding is pushed to <paramref name="Value"/> (a fire button pressing its on-screen stick).</summary>
public sealed record PushInput(string Action, string Binding, Vector2 Value);
