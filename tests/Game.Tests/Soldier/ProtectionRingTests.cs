/*
 * Checks that the ring around an immune soldier follows the immunity flag: the host sets or clears
 * it, three steps carry it over, and both phones' copies of the ring are read.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Health;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.Soldier;

public class ProtectionRingTests
{
    [Fact]
    public void Every_phone_rings_a_protected_soldier_and_the_ring_goes_with_the_protection()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        var hostSoldier = match.Of<HealthComponent>(match.Host, 0);
        // Looks the ring up afresh on the given phone, since each phone has its own object for the
        // host's soldier.
        GameObject RingOn(Match.MatchPhone phone) => match.Of<ProtectionRing>(phone, 0).Ring!.GameObject;

        match.OnHost(() => hostSoldier.IsImmune.Value = true);
        match.Phones.Step(3);
        Assert.All(match.Phones.All, p => Assert.True(RingOn(p).ActiveSelf, p.World.Name));

        match.OnHost(() => hostSoldier.IsImmune.Value = false);
        match.Phones.Step(3);
        Assert.All(match.Phones.All, p => Assert.False(RingOn(p).ActiveSelf, p.World.Name));
    }
}
