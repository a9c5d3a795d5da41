using System.Numerics;
using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Sync;

public sealed class InterestTests
{
    /// <summary>A rule the test sets: which phone wants whose soldier.</summary>
    private sealed class Wanted : ISampleInterest
    {
        public readonly HashSet<(ulong Observer, ulong Owner)> Pairs = [];
        public bool Wants(ulong observer, NetworkObject subject) => Pairs.Contains((observer, subject.OwnerClientId));
    }

    private static void Walk(Phone owner, Phones phones, float seconds)
    {
        var body = owner.PlayerOf(owner.Net.LocalClientId).Transform;
        for (float t = 0; t < seconds; t += Phones.Frame)
        {
            body.Position += new Vector2(1.5f * Phones.Frame, 0);
            phones.Step();
        }
    }

    [Fact]
    public void A_phone_is_not_sent_an_unwanted_soldier_and_gets_him_where_he_is_the_moment_it_wants_him()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var rule = new Wanted();
        host.Net.Interest = rule;
        var owner = phones.Join();
        var watcher = phones.Join();
        rule.Pairs.Add((1, 2));
        phones.Step(10);

        var remote = watcher.PlayerOf(1);
        long before = watcher.Net.Transport!.BytesReceived;
        Walk(owner, phones, 2);
        Assert.True(remote.GetComponent<NetworkTransform>()!.IsHidden);
        Assert.Equal(NetworkTransform.HiddenPosition, remote.Transform.Position);
        // The owner still sees the watcher's soldier, which he wants.
        Assert.False(owner.PlayerOf(2).GetComponent<NetworkTransform>()!.IsHidden);
        long unwanted = watcher.Net.Transport.BytesReceived - before;

        rule.Pairs.Add((2, 1));
        var truth = host.PlayerOf(1).GetComponent<NetworkTransform>()!;
        // One sample tick and the interpolation delay: then he stands where the host last heard him.
        phones.Step(2 + (int)(0.1f / Phones.Frame) + 2);
        Assert.False(remote.GetComponent<NetworkTransform>()!.IsHidden);
        Assert.InRange(Vector2.Distance(remote.Transform.Position, truth.LatestPosition), 0, 0.2f);

        before = watcher.Net.Transport.BytesReceived;
        Walk(owner, phones, 2);
        Assert.True(watcher.Net.Transport.BytesReceived - before > unwanted + 200, "a wanted soldier's samples cost bytes; an unwanted one's did not");
    }

    [Fact]
    public void A_late_joiner_learns_nothing_of_where_an_unwanted_soldier_stands()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        host.Net.Interest = new Wanted();
        var owner = phones.Join();
        Walk(owner, phones, 1);
        var late = phones.Join();
        phones.Step(5);
        Assert.Equal(NetworkTransform.HiddenPosition, late.PlayerOf(1).Transform.Position);
        Assert.Equal(NetworkTransform.HiddenPosition, late.PlayerOf(0).Transform.Position);
    }
}
