/*
 * Runs a host and its clients in one process to check how the host bounds what a client may ask of
 * it. One test has client 1 make owner-only calls on client 2's soldier until the host disconnects
 * it. The other makes a permitted call far above its rate and counts the bodies that ran on the
 * host. Game time passes only when a test steps the phones.
 */
using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Robustness;

public sealed class RefusalTests
{
    [Fact]
    public void A_client_whose_refused_calls_pass_the_limit_is_sent_away_with_the_reason_and_the_others_play_on()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        var cheat = phones.Join();
        var honest = phones.Join();
        var victim = cheat.PlayerOf(2);
        // Makes MaxRefusals + 1 calls, so the limit is passed and not just reached.
        for (int i = 0; i <= host.Net.NetworkConfig.MaxRefusals; i++)
        {
            ForgedCalls.Send(cheat, victim, nameof(Soldier.AddDeathServerRpc));
            if (i % 5 == 0) phones.Step();
        }
        phones.StepUntil(() => !cheat.Net.IsListening, "cheat sent away");

        Assert.Equal(NetworkConfig.RefusalsReason, cheat.Net.DisconnectReason);
        Assert.True(cheat.Net.SentAwayByHost);
        Assert.True(host.Logged("Sent client 1 away after"));
        Assert.Equal(0, host.PlayerOf(2).Score.Value);
        Assert.True(honest.Net.IsConnectedClient);
        host.Run(() => host.Match.BroadcastClientRpc("still here"));
        phones.Step(3);
        Assert.Contains("still here", honest.Match.Announced);
    }

    [Fact]
    public void A_server_call_spammed_many_times_a_frame_runs_only_at_its_rate()
    {
        using var phones = new Phones();
        var host = phones.StartHost();
        // With the limit this high no count of refusals can send the spammer away, so the test
        // measures the call's rate alone.
        host.Net.NetworkConfig.MaxRefusals = int.MaxValue;
        var spammer = phones.Join();
        var target = host.PlayerOf(0);
        spammer.Run(() =>
        {
            for (int frame = 0; frame < 60; frame++)
            {
                for (int i = 0; i < 20; i++) spammer.PlayerOf(0).TakeDamageServerRpc(0, 1);
                phones.Step();
            }
        });
        phones.Step(5);
        // A second's worth at once, then the call's rate: about 30 + 30 in a second, not 1,200.
        Assert.InRange(target.Calls.Count(c => c.StartsWith("TakeDamage", StringComparison.Ordinal)), 40, 65);
        Assert.True(host.Logged("beyond 30 a second"));
    }
}
