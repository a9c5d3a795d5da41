/*
 * Checks how the host's interest rule decides which soldiers' samples each phone gets. A test
 * installs a rule on the host, walks one client's soldier and watches it from another phone,
 * comparing received positions, the hidden flag and byte counts. Ids follow the order of joining:
 * the host is 0, the first client 1 (usually the owner) and the second 2 (the watcher). Tests
 * change the rule's pairs while the game runs, and the host must follow from then on.
 */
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
        /// <summary>
        /// A pair that is not listed is unwanted, so an empty set hides every soldier it is asked
        /// about. (2, 1) means that phone 2 wants the soldier of client 1.
        /// </summary>
        public bool Wants(ulong observer, NetworkObject subject) => Pairs.Contains((observer, subject.OwnerClientId));
    }

    /// <summary>A rule the test sets per pair: how a phone wants whose soldier.</summary>
    private sealed class Graded : ISampleInterest
    {
        public readonly Dictionary<(ulong Observer, ulong Owner), SampleWant> Pairs = [];
        public bool Wants(ulong observer, NetworkObject subject) => Want(observer, subject) != SampleWant.None;
        /// <summary>
        /// The default is the opposite of the rule above: a pair that is not listed counts as fully
        /// drawn.
        /// </summary>
        public SampleWant Want(ulong observer, NetworkObject subject) => Pairs.GetValueOrDefault((observer, subject.OwnerClientId), SampleWant.Drawn);
    }

    /// <summary>Frames in which the watcher got a newer position of the walking soldier.</summary>
    private static int SamplesSeen(Phone owner, Phones phones, NetworkTransform seen, float seconds)
    {
        var body = owner.PlayerOf(owner.Net.LocalClientId).Transform;
        int got = 0;
        var last = seen.LatestPosition;
        for (float t = 0; t < seconds; t += Phones.Frame)
        {
            body.Position += new Vector2(1.5f * Phones.Frame, 0);
            phones.Step();
            // Counts at most one sample per frame, and only because the soldier moves each frame;
            // a repeated position would look like no sample.
            if (seen.LatestPosition != last) got++;
            last = seen.LatestPosition;
        }
        return got;
    }

    [Fact]
    public void A_soldier_a_phone_does_not_draw_comes_at_the_lower_rate_and_his_newest_sample_at_once_when_it_may()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var rule = new Graded();
        host.Net.Interest = rule;
        var owner = phones.Join();
        var watcher = phones.Join();
        phones.Step(10);
        var seen = watcher.PlayerOf(1).GetComponent<NetworkTransform>()!;

        int drawn = SamplesSeen(owner, phones, seen, 2);
        rule.Pairs[(2, 1)] = SampleWant.Undrawn;
        // This stretch is not counted, so samples from before the switch do not blur the lower
        // rate.
        SamplesSeen(owner, phones, seen, 0.2f);
        int undrawn = SamplesSeen(owner, phones, seen, 2);
        // Two seconds are about 120 frames, so 55 to 61 new positions mean a sample roughly every
        // second frame.
        Assert.InRange(drawn, 55, 61);
        // The expected count comes from the measured full rate, give or take two for where the
        // window falls between samples.
        Assert.InRange(undrawn, drawn / SampleScheduler.UndrawnEvery - 2, drawn / SampleScheduler.UndrawnEvery + 2);
        Assert.False(seen.IsHidden);

        // He stops where the host has a newer sample of him than the watcher got at the lower rate.
        var truth = host.PlayerOf(1).GetComponent<NetworkTransform>()!;
        var body = owner.PlayerOf(1).Transform;
        // Walks on until the host holds a position the watcher lacks, for 30 frames at most. The
        // assertion after the loop proves the gap exists; without it the final wait could pass at
        // once and show nothing.
        for (int i = 0; i < 30 && truth.LatestPosition == seen.LatestPosition; i++)
        {
            body.Position += new Vector2(1.5f * Phones.Frame, 0);
            phones.Step();
        }
        Assert.NotEqual(truth.LatestPosition, seen.LatestPosition);
        rule.Pairs[(2, 1)] = SampleWant.Drawn;
        // The soldier no longer moves, so only the sample the host already holds can close the
        // gap. Three frames are allowed, too few to leave it to chance at the lower rate.
        phones.StepUntil(() => seen.LatestPosition == truth.LatestPosition, "the newest sample at the next sample tick", maxFrames: 3);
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
        // Only the owner's wish to see the watcher's soldier is listed. The watcher's wish for the
        // owner's soldier is left out until later.
        rule.Pairs.Add((1, 2));
        phones.Step(10);

        var remote = watcher.PlayerOf(1);
        // The baseline for bytes received while the soldier is unwanted. The same two-second walk
        // is measured again once he is wanted, and must cost over 200 bytes more.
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
        // Allows a small distance because the drawn position is interpolated and need not match
        // the newest sample exactly.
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
        // The rule is empty and stays so, which makes both the owner's and the host's soldier
        // unwanted for the late joiner.
        host.Net.Interest = new Wanted();
        var owner = phones.Join();
        Walk(owner, phones, 1);
        var late = phones.Join();
        phones.Step(5);
        Assert.Equal(NetworkTransform.HiddenPosition, late.PlayerOf(1).Transform.Position);
        Assert.Equal(NetworkTransform.HiddenPosition, late.PlayerOf(0).Transform.Position);
    }
}
