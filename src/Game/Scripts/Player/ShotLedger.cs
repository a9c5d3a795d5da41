using Dunmarrow.Game.Weapons;

namespace Dunmarrow.Game.Player;

/// <summary>
/// The host's account of one shooter's weapons, as his phone must keep them: the earliest moment his next
/// shot may be sent, the rounds each weapon has left (magazine and reserve together), and the shots each
/// has fired since the last pause long enough for a reload. Refills are counted at their most generous,
/// so an honest phone never has a round the host does not believe in.
/// </summary>
public sealed class ShotLedger
{
    /// <summary>Share of a fire interval a shot may come early by (clock easing, frame rounding).</summary>
    public const float IntervalTolerance = 0.1f;

    public const float MinIntervalSlack = 0.015f;

    /// <summary>How far ahead of the host's clock a shot's send time may be (the phone's estimate of it).</summary>
    public const float FutureTolerance = 0.25f;

    /// <summary>Share of the reload time a pause must last to count as a reload.</summary>
    public const float ReloadShare = 0.9f;

    /// <summary>The most a kill reward or an ammunition drop adds to the reserve (the phone draws 20 to 39).</summary>
    public const int MostRefill = 39;

    private readonly WeaponRow[] table = WeaponTable.Create();
    private readonly int[] rounds = new int[3];
    private readonly int[] sinceReload = new int[3];
    private float earliestNext = float.NegativeInfinity;
    private float lastSent = float.NegativeInfinity;

    public ShotLedger() => Refill();

    /// <summary>Seconds a reload takes (the shooter's reload time).</summary>
    public float ReloadTime { get; set; } = 1.8f;

    public int RoundsLeft(int weapon) => rounds[weapon];

    /// <summary>Every weapon full again (a respawn, a new match).</summary>
    public void Refill()
    {
        for (int w = 0; w < table.Length; w++)
        {
            rounds[w] = table[w].MagSize + table[w].ReserveCap;
            sinceReload[w] = 0;
        }
    }

    /// <summary>A kill reward or an ammunition drop for the weapon in hand.</summary>
    public void AddReserve(int weapon) =>
        rounds[weapon] = Math.Min(rounds[weapon] + MostRefill, table[weapon].MagSize + table[weapon].ReserveCap);

    /// <summary>Why a shot of <paramref name="weapon"/> sent at <paramref name="timeSent"/> cannot be honest, or null; a shot taken is counted.</summary>
    public string? Take(int weapon, float timeSent, float serverNow)
    {
        if (timeSent > serverNow + FutureTolerance) return $"a shot sent {timeSent - serverNow:0.00} s in the future";
        if (timeSent < earliestNext) return $"a shot {timeSent - lastSent:0.000} s after the last, faster than the weapon fires";
        if (timeSent - lastSent >= ReloadTime * ReloadShare) Array.Clear(sinceReload);
        var row = table[weapon];
        if (rounds[weapon] <= 0) return "a shot with no rounds left";
        if (sinceReload[weapon] >= row.MagSize) return "a shot from an empty magazine";
        rounds[weapon]--;
        sinceReload[weapon]++;
        float interval = 1 / row.FireRate;
        earliestNext = timeSent + interval - Math.Max(MinIntervalSlack, interval * IntervalTolerance);
        lastSent = timeSent;
        return null;
    }
}
