using System.Diagnostics;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Online;

namespace Dunmarrow.Game.Tests.Online;

/// <summary>
/// Game copies that reach one loopback service. Each frame waits until every service answer has reached
/// its phone, so game time (the timeline under test) runs independently of how fast the service answers.
/// </summary>
public sealed class OnlinePhones : IDisposable
{
    private readonly List<OnlineServices> services = [];

    public OnlinePhones(Uri address) => Address = address;

    public Uri Address { get; }

    public MatchPhones Phones { get; } = new();

    /// <summary>A phone of the service; <paramref name="retry"/> none makes a dead service answer at once.</summary>
    public MatchPhone Add(string name, bool signIn = true, RetryPolicy? retry = null, Launch.LaunchOptions? options = null,
        string? folder = null, HttpMessageHandler? handler = null)
    {
        var online = new OnlineServices(Address, folder ?? Directory.CreateTempSubdirectory("dunmarrow-phone-").FullName, retry, handler);
        services.Add(online);
        var phone = Phones.Add(name, options, beforeFirstFrame: p => p.World.Instances.Set(online));
        phone.Refs.NameUI!.Text = name;
        if (signIn) Await(phone, r => r.SignInAsGuest());
        return phone;
    }

    public static OnlineRelay Relay(MatchPhone phone) => phone.Find<OnlineRelay>();

    public T Await<T>(MatchPhone phone, Func<OnlineRelay, Task<T>> call)
    {
        Task<T> task;
        using (phone.World.Enter()) task = call(Relay(phone));
        Settle(phone);
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(10)) Settle(phone);
        return task.GetAwaiter().GetResult();
    }

    public void Step(int frames = 1)
    {
        for (int i = 0; i < frames; i++)
        {
            foreach (var p in Phones.All) Settle(p);
            Phones.Step();
        }
        foreach (var p in Phones.All) Settle(p);
    }

    public void StepSeconds(float seconds) => Step((int)MathF.Ceiling(seconds / Phones.Frame));

    public void StepUntil(Func<bool> condition, string what, float maxSeconds = 30)
    {
        for (float t = 0; t < maxSeconds; t += Phones.Frame)
        {
            if (condition()) return;
            Step();
        }
        Assert.Fail($"Timed out waiting for: {what}");
    }

    /// <summary>Runs a call of the account's components on the phone and waits, stepping frames, until it has ended.</summary>
    public void Run(MatchPhone phone, Func<Task> call, float maxSeconds = 10)
    {
        Task task;
        using (phone.World.Enter()) task = call();
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted && clock.Elapsed < TimeSpan.FromSeconds(maxSeconds)) Step();
        task.GetAwaiter().GetResult();
    }

    /// <summary>
    /// Steps until the condition holds, for game time and at least as much real time: what travels over
    /// the relay (connections, refusals, a host leaving) takes real time.
    /// </summary>
    public void StepUntilConnected(Func<bool> condition, string what, float maxSeconds = 10)
    {
        var clock = Stopwatch.StartNew();
        for (float t = 0; t < maxSeconds || clock.Elapsed.TotalSeconds < maxSeconds; t += Phones.Frame)
        {
            if (condition()) return;
            Step();
            Thread.Sleep(2);
        }
        Assert.Fail($"Timed out waiting for: {what}");
    }

    /// <summary>Runs a call of the phone's matchmaking on its main thread.</summary>
    public static void Press(MatchPhone phone, Action<OnlineRelay> press)
    {
        using var _ = phone.World.Enter();
        press(Relay(phone));
    }

    /// <summary>Waits, in real time, for every answer of the phone's service calls and runs it.</summary>
    private static void Settle(MatchPhone phone)
    {
        OnlineRelay? relay;
        // After a sign-out or a start the menu scene, and its matchmaking, may be gone.
        using (phone.World.Enter()) relay = OnlineRelay.Instance;
        var calls = ServiceCalls.Of(phone.World);
        var clock = Stopwatch.StartNew();
        do
        {
            using (phone.World.Enter())
            {
                relay?.Pump();
                calls.Drain();
            }
            if ((relay?.CallsInFlight ?? 0) == 0 && calls.InFlight == 0) return;
            Thread.Sleep(1);
        }
        while (clock.Elapsed < TimeSpan.FromSeconds(10));
        Assert.Fail("A service call of " + phone.World.Name + " did not answer");
    }

    public void Dispose()
    {
        Phones.Dispose();
        foreach (var s in services) s.Dispose();
    }
}
