namespace Dunmarrow.Services.Http;

/// <summary>Unix milliseconds, the time unit of every stored column.</summary>
public static class Clock
{
    public static long NowMs(this TimeProvider clock) => clock.GetUtcNow().ToUnixTimeMilliseconds();

    public static DateTimeOffset FromMs(long ms) => DateTimeOffset.FromUnixTimeMilliseconds(ms);
}
