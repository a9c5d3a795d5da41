using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Throwables;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode;
using static Dunmarrow.Game.Tests.Throwables.Throwing;

namespace Dunmarrow.Game.Tests.Throwables;

/// <summary>The host's stock of thrown items: an item removed and thrown again behaves as a new one did.</summary>
public class ItemReuseTests
{
    [Fact]
    public void A_grenade_thrown_again_from_the_stock_starts_fresh_for_its_new_owner_and_bursts_again_on_every_phone()
    {
        using var match = Opened(0, "Bishop");
        var bishop = match.Joined[0];
        match.Stand(match.Host, Yard, -90);
        match.Stand(bishop, Yard + new Vector2(0, 6), -90);

        var (first, firstRest) = ThrowAndRest(match, match.Host, Yard);
        ulong firstId = first.NetworkObjectId;
        match.Phones.StepUntil(() => match.Phones.All.All(p => p.Items<Grenade>().Count == 0), "the first grenade removed everywhere");
        using (match.Host.World.Enter())
        {
            Assert.False(first.GameObject.ActiveSelf);
            Assert.False(first.GameObject.Destroyed);
        }

        var (again, againRest) = ThrowAndRest(match, bishop, Yard + new Vector2(0, 6));
        // The same object on the host, with a new id and owner, flown as far as the new one was (give or
        // take where in a physics step each throw came in); a strength or velocity left over would show.
        Assert.Same(first, again);
        Assert.NotEqual(firstId, again.NetworkObjectId);
        Assert.Equal(match.ClientOf(bishop), again.OwnerClientId);
        Assert.InRange(againRest - firstRest, -0.05f, 0.05f);

        match.Phones.StepUntil(() => match.Phones.All.All(p => p.Items<Grenade>() is [{ AlreadyExplode.Value: true }]), "the burst on every phone");
        match.Phones.StepSeconds(0.1f);
        using (match.Host.World.Enter()) Assert.True(again.GetComponent<ExplosionView>()!.Played);
    }

    /// <summary>A grenade thrown by <paramref name="thrower"/> standing at <paramref name="from"/>, once the host has it at rest, and how far it flew.</summary>
    private static (Grenade Item, float Distance) ThrowAndRest(Soldier.SoldierMatch match, Match.MatchPhone thrower, Vector2 from)
    {
        var pouch = match.Pouch(thrower);
        match.On(thrower, pouch.ThrowTrigger);
        match.Phones.StepUntil(() => match.Host.Items<Grenade>().Count == 1, "the grenade on the host");
        var item = match.Host.Items<Grenade>()[0];
        using (match.Host.World.Enter())
        {
            Assert.True(item.IsShown);
            Assert.False(item.AlreadyExplode.Value);
            Assert.True(item.box!.Enabled);
            Assert.True(item.sprite!.GameObject.ActiveSelf);
            Assert.False(item.GetComponent<ExplosionView>()!.Played);
        }
        match.Phones.StepUntil(() => item.CallFinish, "the grenade at rest");
        using (match.Host.World.Enter()) return (item, Vector2.Distance(item.Transform.Position, from));
    }

    [Fact]
    public void A_smoke_bomb_taken_again_from_the_stock_blocks_the_view_as_a_new_one_did()
    {
        using var match = Opened();
        match.Stand(match.Host, Yard, -90);
        FieldOfView cone;
        ThrownItemPool pool;
        using (match.Host.World.Enter())
        {
            cone = Game.Utils.SceneObjects.Named<FieldOfView>(Game.Scenes.Effects.ViewCones.ConeName)!;
            pool = ThrownItemPool.Instance!;
        }
        float Reach()
        {
            var tip = cone.vertices[cone.rayCount / 2 + 1];
            return Vector2.Distance(new Vector2(tip.X, tip.Y), Yard);
        }
        SmokeBomb Lay()
        {
            SmokeBomb bomb = null!;
            match.OnHost(() =>
            {
                var go = pool.Take(ThrowableTemplates.SmokeBomb, Yard + new Vector2(2, 0), 0);
                bomb = go.GetComponent<SmokeBomb>()!;
                bomb.speed = 0;
                go.GetComponent<NetworkObject>()!.SpawnWithOwnership(0);
            });
            return bomb;
        }
        match.Phones.Step(2);
        float open = Reach();

        var first = Lay();
        match.Phones.StepSeconds(4f);
        float blocked = Reach();
        Assert.InRange(blocked, 0.6f, 1.0f);
        match.OnHost(() => pool.Return(first.NetworkObject!));
        match.Phones.Step(2);
        Assert.Equal(open, Reach(), 2);

        var again = Lay();
        Assert.Same(first, again);
        var cloud = again.GetComponent<SmokeCloud>()!;
        using (match.Host.World.Enter())
        {
            Assert.False(again.AlreadyExplode.Value);
            Assert.False(cloud.Cloud!.ActiveSelf);
            Assert.Equal(-1, cloud.Age);
        }
        match.Phones.StepSeconds(1.4f);
        Assert.Equal(open, Reach(), 2);
        // Out of the bomb small, then swelling to where the new one stood.
        match.Phones.StepSeconds(0.2f);
        Assert.True(cloud.Sight!.Radius < ThrowableTemplates.CloudRadius * 0.5f);
        // Each bomb's cloud drifts its own way (by its id), a few centimetres in these seconds.
        match.Phones.StepSeconds(2.4f);
        Assert.InRange(Reach() - blocked, -0.06f, 0.06f);
    }

    [Fact]
    public void A_smoke_bomb_put_back_before_its_burst_bursts_only_on_its_new_throw_s_own_delay()
    {
        using var match = Opened();
        ThrownItemPool pool;
        using (match.Host.World.Enter()) pool = ThrownItemPool.Instance!;
        SmokeBomb Lay()
        {
            SmokeBomb bomb = null!;
            match.OnHost(() =>
            {
                var go = pool.Take(ThrowableTemplates.SmokeBomb, Yard + new Vector2(2, 0), 0);
                bomb = go.GetComponent<SmokeBomb>()!;
                bomb.speed = 0;
                go.GetComponent<NetworkObject>()!.SpawnWithOwnership(0);
            });
            return bomb;
        }
        bool Burst(SmokeBomb bomb)
        {
            using (match.Host.World.Enter()) return bomb.AlreadyExplode.Value;
        }

        var first = Lay();
        match.Phones.StepSeconds(0.8f);
        match.OnHost(() => pool.Return(first.NetworkObject!));
        match.Phones.Step(2);
        var again = Lay();
        Assert.Same(first, again);
        // Past the first throw's burst time, before the second's.
        match.Phones.StepSeconds(1.2f);
        Assert.False(Burst(again));
        match.Phones.StepSeconds(0.5f);
        Assert.True(Burst(again));
    }
}
