using Dunmarrow.Services.Relay;
using Microsoft.Extensions.Logging.Abstractions;
using Microsoft.Extensions.Options;

namespace Dunmarrow.Services.Tests.Relay.Support;

/// <summary>A relay node on a free loopback port with an in-memory allocation source (its own unless given one).</summary>
public sealed class TestRelay : IDisposable
{
    public TestRelay(TimeProvider? time = null, Action<RelayOptions>? configure = null, InMemoryAllocationSource? source = null)
    {
        Source = source ?? new InMemoryAllocationSource();
        var options = new RelayOptions { BindAddress = "127.0.0.1", Port = 0 };
        configure?.Invoke(options);
        Node = new RelayNode(Options.Create(options), Source, time ?? TimeProvider.System, NullLogger<RelayNode>.Instance);
        Node.StartAsync(CancellationToken.None).GetAwaiter().GetResult();
    }

    public InMemoryAllocationSource Source { get; }
    public RelayNode Node { get; }
    public RelayStatistics Stats => Node.Statistics;

    /// <summary>Waits, in real time, until the relay's thread has done what the condition looks for.</summary>
    public static void WaitUntil(Func<bool> condition, string what, int timeoutMs = 5000)
    {
        var deadline = Environment.TickCount64 + timeoutMs;
        while (!condition())
        {
            if (Environment.TickCount64 > deadline) Assert.Fail($"Timed out waiting for: {what}");
            Thread.Sleep(2);
        }
    }

    public void Dispose()
    {
        Node.StopAsync(CancellationToken.None).GetAwaiter().GetResult();
        Node.Dispose();
    }
}
