using System.Collections.Concurrent;

namespace Dunmarrow.Game.NetWork;

/// <summary>
/// Brings the continuations of service calls back onto the main thread: an await started inside
/// <see cref="Enter"/> resumes in the next <see cref="Drain"/>, which a component runs each frame.
/// </summary>
public sealed class FrameContext : SynchronizationContext
{
    private readonly ConcurrentQueue<(SendOrPostCallback Callback, object? State)> queue = new();

    public override void Post(SendOrPostCallback d, object? state) => queue.Enqueue((d, state));

    public override void Send(SendOrPostCallback d, object? state) => throw new NotSupportedException("Work for the main thread is posted, never sent.");

    /// <summary>Makes this the current context until the answer is disposed.</summary>
    public Scope Enter()
    {
        var previous = Current;
        SetSynchronizationContext(this);
        return new Scope(previous);
    }

    /// <summary>Runs every continuation that is waiting, and those they queue in turn.</summary>
    public void Drain()
    {
        using var _ = Enter();
        while (queue.TryDequeue(out var item))
            item.Callback(item.State);
    }

    public readonly struct Scope(SynchronizationContext? previous) : IDisposable
    {
        public void Dispose() => SetSynchronizationContext(previous);
    }
}
