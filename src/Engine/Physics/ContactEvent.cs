using System.Numerics;

namespace Dunmarrow.Engine.Physics;

/// <summary>A contact that began or ended during a step, waiting to be told to both sides.</summary>
/// <param name="Normal">Surface normal pointing from <paramref name="A"/> toward <paramref name="B"/>.</param>
internal readonly record struct ContactEvent(ContactKind Kind, Collider2D A, Collider2D B, Vector2 Normal, Vector2 Point);
