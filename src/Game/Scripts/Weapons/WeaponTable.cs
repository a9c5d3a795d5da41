namespace Dunmarrow.Game.Weapons;

/// <summary>The three weapons every soldier carries, row index = weapon type.</summary>
public static class WeaponTable
{
    public static WeaponRow[] Create() =>
    [
        new(WeaponType.AssausltRifle, 30, 120, 30, 7.5f, 30, 120, 0.1f),
        new(WeaponType.Sniper, 5, 30, 102, 0.5f, 5, 30, 0.2f),
        new(WeaponType.Pistol, 12, 60, 35, 3.0f, 12, 60, -0.1f),
    ];

    private static readonly WeaponRow[] Reference = Create();

    /// <summary>The weight of the weapon that slows its carrier least (it may speed him up).</summary>
    public static float LightestWeight
    {
        get
        {
            // Looped rather than asked of LINQ, whose enumerator and delegate are garbage: the host's
            // movement check reads it for every sample.
            float lightest = float.PositiveInfinity;
            foreach (var row in Reference) lightest = MathF.Min(lightest, row.Weight);
            return lightest;
        }
    }

    /// <summary>The table's row of a weapon type, as created (its fixed stats).</summary>
    public static WeaponRow Row(int type) => Reference[Math.Clamp(type, 0, Reference.Length - 1)];

    /// <summary>Whether a soldier may claim this damage: only the table's own values.</summary>
    public static bool IsTableDamage(int damage)
    {
        foreach (var row in Reference) if (row.Damage == damage) return true;
        return false;
    }

    public static bool IsWeaponType(int type) => type is >= 0 and <= 2;

    /// <summary>The next weapon of a loadout: 1 swaps rifle and pistol, 2 sniper and pistol.</summary>
    public static int NextInLoadout(int loadout, int selected)
    {
        if (loadout == 2)
        {
            int next = selected + 1;
            return next >= 3 ? 1 : next;
        }
        int n = selected == 0 ? 2 : selected + 1;
        return n >= 3 ? 0 : n;
    }
}
