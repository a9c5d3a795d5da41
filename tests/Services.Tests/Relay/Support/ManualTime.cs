namespace Dunmarrow.Services.Tests.Relay.Support;

/// <summary>A clock that moves only when a test moves it, read safely from the relay's thread.</summary>
public sealed class ManualTime : TimeProvider
{
    private readonly DateTimeOffset start = DateTimeOffset.UtcNow;
    private long elapsed;

    public override long TimestampFrequency => TimeSpan.TicksPerSecond;
    public override long GetTimestamp() => TimeSpan.TicksPerDay + Interlocked.Read(ref elapsed);
    public override DateTimeOffset GetUtcNow() => start.AddTicks(Interlocked.Read(ref elapsed));

    public void Advance(TimeSpan by) => Interlocked.Add(ref elapsed, by.Ticks);
}
