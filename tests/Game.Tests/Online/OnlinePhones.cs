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

    public MatchPhone Add(string name, bool signIn = true)
    {
        var phone = Phones.Add(name);
        var online = new OnlineServices(Address, Directory.CreateTempSubdirectory("dunmarrow-phone-").FullName);
        services.Add(online);
        phone.World.Instances.Set(online);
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

    /// <summary>Waits, in real time, for every answer of the phone's service calls and runs it.</summary>
    private static void Settle(MatchPhone phone)
    {
        var relay = Relay(phone);
        var clock = Stopwatch.StartNew();
        do
        {
            using (phone.World.Enter()) relay.Pump();
            if (relay.CallsInFlight == 0) return;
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
