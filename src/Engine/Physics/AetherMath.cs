using System.Numerics;
using AVec = nkast.Aether.Physics2D.Common.Vector2;

namespace Dunmarrow.Engine.Physics;

/// <summary>Conversions between the engine's vectors and degrees and the physics library's own types.</summary>
internal static class AetherMath
{
    public const float DegToRad = MathF.PI / 180f;
    public const float RadToDeg = 180f / MathF.PI;

    public static AVec ToAether(this Vector2 v) => new(v.X, v.Y);

    public static Vector2 ToNumerics(this AVec v) => new(v.X, v.Y);
}
