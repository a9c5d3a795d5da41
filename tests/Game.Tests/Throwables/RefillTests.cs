/*
 * Spends a soldier's grenade and smoke bombs on his own phone, then checks what a kill, an ammo
 * drop, a respawn or a match reset gives back. Stock is kept twice: the pouch on Bishop's phone,
 * and the allowance in the host's copy of that pouch. A single theory runs the shared spending
 * steps, one branch for the kind of refill, and then the same checks on both counts.
 */
using Dunmarrow.Engine;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Soldier;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode;
using static Dunmarrow.Game.Tests.Throwables.Throwing;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.Throwables;

public class RefillTests
{
    public static TheoryData<string, ThrowableType, int> Refills => new()
    {
        // With the grenade selected (cap 1) a kill leaves the stock at one.
        { "kill", ThrowableType.Grenade, 1 },
        { "kill", ThrowableType.Smoke, 2 },
        { "drop", ThrowableType.Smoke, 2 },
        { "respawn", ThrowableType.Grenade, 1 },
        { "reset", ThrowableType.Grenade, 1 },
    };

    /// <summary>Bishop's phone spends its grenade and both smoke bombs, then gets a refill of one kind.</summary>
    [Theory]
    [MemberData(nameof(Refills))]
    public void Refills_bring_the_pouch_back_on_the_phone_and_in_the_hosts_allowance(string refill, ThrowableType selected, int after)
    {
        using var match = Opened(0, "Bishop");
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        match.Stand(bishop, Yard, -90);
        var pouch = match.Pouch(bishop);
        // Fetched once and read both before and after the refill, so the checks rely on the host
        // changing this same allowance.
        var allowed = match.Pouch(match.Host, bishop).Allowed;
        match.On(bishop, pouch.ThrowTrigger);
        match.On(bishop, () => pouch.CycleThrowableLoadout(false));
        match.On(bishop, pouch.ThrowTrigger);
        // The stock table gives each item an interval of 1.0, so 1.1 seconds lets the second smoke
        // bomb go.
        match.Phones.StepSeconds(1.1f);
        match.On(bishop, pouch.ThrowTrigger);
        if (selected == ThrowableType.Grenade) match.On(bishop, () => pouch.CycleThrowableLoadout(false));
        match.Phones.StepSeconds(0.3f);
        // Proves the spending worked, so stock found later can only come from the refill.
        Assert.Equal((0, 0, 0), (allowed[ThrowableType.Grenade], allowed[ThrowableType.Smoke], pouch.CurrentStock));

        switch (refill)
        {
            case "kill":
                match.OnHost(() => match.Of<PlayerShoot>(match.Host, id).CreditKill());
                break;
            case "drop":
                // The drop lands in the yard where Bishop stands, so he needs no move to collect
                // it.
                match.OnHost(() => GameObject.Instantiate(SoldierTemplate.AmmoDrop, Yard, 0).GetComponent<NetworkObject>()!.Spawn());
                break;
            case "respawn":
                match.OnHost(() => match.Of<HealthComponent>(match.Host, id).TakeDamage(200, "Bot", 0, 0));
                match.Phones.StepSeconds(5.3f);
                break;
            case "reset":
                match.OnHost(() => match.Host.Timer.ResetGameServerRpc());
                break;
        }
        match.Phones.StepSeconds(0.5f);

        Assert.Equal(selected, pouch.Selected);
        Assert.Equal(after, pouch.CurrentStock);
        Assert.Equal(after + "/" + pouch.MaxStock, pouch.TacticalStocks!.Text);
        // A respawn or reset fills both items, while a kill or drop fills the selected one only. A
        // kill with smoke selected must leave 2 smoke bombs and 0 grenades; a reset must leave 2
        // and 1.
        bool everything = refill is "respawn" or "reset";
        Assert.Equal(everything || selected == ThrowableType.Smoke ? 2 : 0, pouch.MyThrowables[(int)ThrowableType.Smoke].Stock);
        Assert.Equal(everything || selected == ThrowableType.Grenade ? 1 : 0, pouch.MyThrowables[(int)ThrowableType.Grenade].Stock);
        // The host lets the phone throw at least all it now holds.
        Assert.True(allowed[ThrowableType.Grenade] >= pouch.MyThrowables[0].Stock && allowed[ThrowableType.Smoke] >= pouch.MyThrowables[1].Stock);
        // After a kill with the grenade selected the phone holds 0 smoke bombs, so the check above
        // would pass on an allowance of 0. This one asks that the host topped up smoke too.
        Assert.True(allowed[ThrowableType.Smoke] > 0);
    }
}
