/*
 * Joins a client to a host that is already running, over several one-way delays, and compares both
 * of the client's clocks with the host's.
 */
using Dunmarrow.Netcode.Tests.Support;

namespace Dunmarrow.Netcode.Tests.Sync;

public sealed class TimeTests
{
    [Theory]
    [InlineData(0f)]
    [InlineData(0.05f)]
    [InlineData(0.15f)]
    public void A_client_estimates_the_hosts_clock_from_game_time_and_its_local_time_leads_by_half_a_round_trip(float delay)
    {
        using var phones = new Phones();
        phones.Network.Delay = delay;
        var host = phones.StartHost();
        phones.Step(90);
        var client = phones.Join();
        phones.Step(300);

        double hostTime = host.Net.ServerTime.Time;
        Assert.Equal(host.World.Time.GameTime, hostTime, 3);
        Assert.InRange(client.Net.ServerTime.Time - hostTime, -0.02, 0.02);
        // The lead equals the one-way delay: at 0.15 s, local time must be 0.13 to 0.18 s ahead.
        Assert.InRange(client.Net.LocalTime.Time - hostTime, delay - 0.02, delay + 0.03);
        Assert.Equal(host.Net.LocalTime, host.Net.ServerTime);
    }
}
