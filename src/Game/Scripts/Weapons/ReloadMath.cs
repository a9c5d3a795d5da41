/*
 * Pools both counts and fills the magazine first: 5 and 30 at cap 12 give 12 and 23.
 */
namespace Dunmarrow.Game.Weapons;

/// <summary>Magazine and reserve after a reload.</summary>
public static class ReloadMath
{
    public static (int Magazine, int Reserve) Reload(int magazine, int reserve, int magCap)
    {
        int total = magazine + reserve;
        return (Math.Min(total, magCap), total >= magCap ? total - magCap : 0);
    }
}
