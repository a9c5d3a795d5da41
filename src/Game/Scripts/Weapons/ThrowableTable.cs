namespace Dunmarrow.Game.Weapons;

/// <summary>The four items every soldier carries (row index = type) and the switch within a loadout.</summary>
public static class ThrowableTable
{
    public const int Count = 4;

    public static ThrowableRow[] Create() =>
    [
        new(ThrowableType.Grenade, 1, 1, 1.0f),
        new(ThrowableType.Smoke, 2, 2, 1.0f),
        new(ThrowableType.GlowStick, 2, 2, 1.0f),
        new(ThrowableType.LandMine, 1, 1, 1.0f),
    ];

    public static bool IsType(int type) => type is >= 0 and < Count;

    /// <summary>
    /// The item to select: loadout 1 alternates grenade and smoke bomb, loadout 2 land mine and glow stick
    /// (starting on the mine); any other loadout steps through all four.
    /// </summary>
    public static int NextInLoadout(int loadout, int selected, bool initial)
    {
        switch (loadout)
        {
            case 1:
            {
                int next = initial ? 0 : selected + 1;
                return next > 1 ? 0 : next;
            }
            case 2:
            {
                int next = initial ? 3 : selected + 1;
                return next > 3 ? 2 : next;
            }
            default:
            {
                int next = selected + 1;
                return next > 3 ? 0 : next;
            }
        }
    }
}
