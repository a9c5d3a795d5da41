using System.Numerics;
using Dunmarrow.Netcode.Components;
using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Sync;

public sealed class SampleCheckTests
{
    /// <summary>The game's rule stood in for: no step longer than a metre.</summary>
    private sealed class ShortSteps : ITransformCheck
    {
        public string? Refuses(NetworkTransform transform, Vector2 position) =>
            Vector2.Distance(transform.LatestPosition, position) <= 1 ? null : "a long step";
    }

    [Fact]
    public void A_refused_sample_is_neither_shown_nor_relayed_and_the_owner_is_put_back_where_the_host_accepted_him()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var owner = phones.Join();
        var watcher = phones.Join();
        host.PlayerOf(1).GetComponent<NetworkTransform>()!.Check = new ShortSteps();
        var own = owner.PlayerOf(1);
        var corrected = new List<Vector2>();
        own.GetComponent<NetworkTransform>()!.Corrected += corrected.Add;

        // Honest steps pass.
        for (int i = 0; i < 30; i++)
        {
            own.Transform.Position += new Vector2(0.02f, 0);
            phones.Step();
        }
        phones.Step(20);
        var honest = own.Transform.Position;
        Assert.Equal(honest.X, host.PlayerOf(1).Transform.Position.X, 0.01f);

        // A jump across the map is refused: not shown on the host or relayed, and the owner goes back.
        own.Transform.Position = new Vector2(40, 40);
        phones.Step(30);
        Assert.True(host.Logged("Refused a sample of"));
        Assert.All(new[] { host, watcher }, p => Assert.InRange(p.PlayerOf(1).Transform.Position.X, honest.X - 0.05f, honest.X + 0.05f));
        Assert.InRange(own.Transform.Position.X, honest.X - 0.05f, honest.X + 0.05f);
        Assert.NotEmpty(corrected);
        // Samples still in flight from the refused place cost one refusal, not one each.
        Assert.InRange(host.Net.RefusalsOf(1), 1, 2);
    }
}
