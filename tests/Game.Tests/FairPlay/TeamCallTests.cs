/*
 * Compares the team the host holds for Bishop after joining with the one it holds after his phone
 * asks for another. A later request has to leave the drawn team alone and cost one refusal,
 * whether the value is a real team or not.
 */
using Dunmarrow.Game.Tests.Soldier;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.FairPlay;

/// <summary>A phone chooses its soldier's team once per match, red or green, in Team Deathmatch only.</summary>
public sealed class TeamCallTests
{
    [Theory]
    [InlineData(1, null, true)]
    [InlineData(1, (byte)7, false)]
    [InlineData(1, (byte)2, false)]
    [InlineData(0, (byte)1, false)]
    public void Only_the_draw_at_joining_sets_a_team_the_mode_has(int mode, byte? askedLater, bool teamFromTheDraw)
    {
        using var match = new SoldierMatch(mode, "Anvil", "Bishop");
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        var onHost = match.Of<HealthComponent>(match.Host, id);
        byte drawn = onHost.myTeam.Value;
        Assert.Equal(teamFromTheDraw || mode == 1, drawn is 1 or 2);

        if (askedLater is { } team)
        {
            // The request must differ from the drawn team, or an unchanged value would prove
            // nothing: a draw of 2 turns a request for 2 into 1.
            byte other = team == 2 && drawn == 2 ? (byte)1 : team;
            match.On(bishop, () => match.Of<HealthComponent>(bishop, id).SetTeamServerRpc(other));
            match.Phones.Step(3);
            Assert.Equal(drawn, onHost.myTeam.Value);
            Assert.Equal(1, match.Host.Net.RefusalsOf(id));
        }
        else Assert.Equal(0, match.Host.Net.RefusalsOf(id));
    }
}
