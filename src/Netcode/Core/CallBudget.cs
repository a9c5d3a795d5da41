namespace Dunmarrow.Netcode;

/// <summary>
/// How often one client may make one server call: a second's worth at once, refilled at the call's rate.
/// A value kept in the client's table, so a client's first call of a kind makes no object.
/// </summary>
internal struct CallBudget(float perSecond, double now)
{
    private readonly float capacity = Math.Max(perSecond, 4);
    private float tokens = Math.Max(perSecond, 4);
    private double refilledAt = now;

    /// <summary>Takes one call at <paramref name="now"/>; false when the client is over its rate.</summary>
    public bool Take(double now)
    {
        tokens = (float)Math.Min(capacity, tokens + (now - refilledAt) * perSecond);
        refilledAt = now;
        if (tokens < 1) return false;
        tokens--;
        return true;
    }
}
