/*
 * Sends one new value and one call per frame over a slow, lossy network and checks that the client
 * gets each of them once and in order.
 */
using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Connection;

public sealed class LossTests
{
    [Fact]
    public void With_a_fifth_of_all_packets_lost_reliable_data_arrives_complete_and_in_order()
    {
        using var phones = new Phones();
        phones.Network.Delay = 0.03f;
        phones.Network.Loss = 0.2f;
        var host = phones.StartHost();
        var client = phones.Join();
        var soldier = host.PlayerOf(1);

        for (int i = 1; i <= 120; i++)
        {
            host.Run(() =>
            {
                soldier.Kills.Value = (short)i;
                soldier.SequenceClientRpc(i);
            });
            phones.Step();
        }
        // Extra frames in which lost packets can still be resent.
        phones.Step(120);

        var copy = client.PlayerOf(1);
        Assert.Equal(Enumerable.Range(1, 120).Select(i => $"Seq {i}"), copy.Calls);
        // Every step must appear, from 0>1 to 119>120; no intermediate value may be skipped.
        Assert.Equal(Enumerable.Range(1, 120).Select(i => $"Kills:{i - 1}>{i}"), copy.Changes);
    }
}
