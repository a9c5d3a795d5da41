using System.Numerics;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Game.Weapons;

/// <summary>
/// The muzzle lies ahead of the body, past thin cover when the soldier stands pressed against it. A shot
/// leaves the body through the muzzle, so a wall between the two stops it there.
/// </summary>
public static class MuzzleCover
{
    /// <summary>True, with the point on the wall's near face, when a wall lies between body and muzzle.</summary>
    public static bool WallBefore(Vector2 body, Vector2 muzzle, int wallMask, out RaycastHit2D hit)
    {
        var toMuzzle = muzzle - body;
        float length = toMuzzle.Length();
        if (length > 1e-5f) return Physics2D.Raycast(body, toMuzzle / length, length, wallMask, out hit);
        hit = default;
        return false;
    }
}
