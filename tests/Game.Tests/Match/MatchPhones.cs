using Dunmarrow.Netcode.Transports;
using Dunmarrow.Netcode.Transports.InMemory;
using Dunmarrow.Tests;

namespace Dunmarrow.Game.Tests.Match;

/// <summary>Phones on one in-memory network, stepped together. The test fails when a phone logged an error it did not expect.</summary>
public sealed class MatchPhones : IDisposable
{
    /// <summary>The room code of 127.0.0.1.</summary>
    public const string LoopbackCode = "Z8KFLT";

    private readonly List<MatchPhone> all = [];

    public InMemoryNetwork Network { get; } = new(seed: 3);
    public LogGuard Guard { get; } = new();
    public IReadOnlyList<MatchPhone> All => all;

    /// <summary>
    /// A phone on the in-memory network, or on <paramref name="transport"/> when one is given;
    /// <paramref name="beforeFirstFrame"/> gives it what the program would before the game runs.
    /// </summary>
    public MatchPhone Add(string name, Launch.LaunchOptions? options = null, INetworkTransport? transport = null, Action<MatchPhone>? beforeFirstFrame = null)
    {
        var phone = new MatchPhone(name, Network, seed: all.Count + 11, options, Guard, transport);
        all.Add(phone);
        beforeFirstFrame?.Invoke(phone);
        phone.World.Step(Frame);
        return phone;
    }

    public float Frame { get; set; } = 1f / 30f;

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
            foreach (var p in all) p.World.Step(Frame);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Frame));

    public void StepUntil(Func<bool> condition, string what, float maxSeconds = 30)
    {
        for (float t = 0; t < maxSeconds; t += Frame)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"Timed out waiting for: {what}");
    }

    public void Dispose()
    {
        foreach (var p in all) p.Net.Shutdown(discardMessageQueue: true);
        Guard.AssertClean();
    }
}
