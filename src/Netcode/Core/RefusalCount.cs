namespace Dunmarrow.Netcode;

/// <summary>What the host refused from one client (forged calls, refused samples, malformed messages) in the current window.</summary>
internal sealed class RefusalCount
{
    private double windowStart = double.NegativeInfinity;

    public int InWindow { get; private set; }
    public long Total { get; private set; }

    /// <summary>Counts one refusal at <paramref name="now"/>; true once the window holds more than <paramref name="limit"/>.</summary>
    public bool Add(double now, float window, int limit)
    {
        if (now - windowStart > window)
        {
            windowStart = now;
            InWindow = 0;
        }
        InWindow++;
        Total++;
        return InWindow > limit;
    }
}
