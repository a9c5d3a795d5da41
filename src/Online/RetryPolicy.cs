namespace Dunmarrow.Online;

/// <summary>
/// How often a transient failure (no answer, or 502/503/504) is tried again, with a doubling pause, and how
/// long one attempt may wait for its answer (15 s unless told). Refusals that carry a reason (a full lobby,
/// a bad request, a rate limit) are never repeated.
/// </summary>
public sealed record RetryPolicy(int MaxAttempts = 4, TimeSpan? FirstDelay = null, TimeSpan? Timeout = null)
{
    public static readonly TimeSpan DefaultTimeout = TimeSpan.FromSeconds(15);

    public static readonly RetryPolicy None = new(1);

    public TimeSpan DelayBefore(int attempt)
    {
        var first = FirstDelay ?? TimeSpan.FromMilliseconds(200);
        return first * (1 << Math.Min(attempt - 1, 6));
    }
}
