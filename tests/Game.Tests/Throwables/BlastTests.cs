/*
 * Sets off mines and grenades in a simulated match of a host and joined phones, then checks who
 * died, who got the kill and what the kill feed says. Each test places the soldiers around Yard,
 * spawns or throws an item, and steps the phones until the burst has happened and its results have
 * spread. State is changed inside OnHost or On, which run the code on the phone concerned, and the
 * asserts read either the host's copy or every phone's. The host's own soldier is client 0 and
 * appears in the feed as Anvil.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Throwables;
using Dunmarrow.Game.Tests.Soldier;
using Dunmarrow.Game.Weapons;
using static Dunmarrow.Game.Tests.Throwables.Throwing;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.Throwables;

public class BlastTests
{
    /// <summary>
    /// The trailing newline makes a StartsWith check cover the whole line, so a longer victim name
    /// cannot pass. Callers compare it with the start of the feed, where the newest kill stands.
    /// </summary>
    private static string KillLine(string killer, string victim) =>
        $"<b><color=white>{killer}</color></b> Kill <b><color=red>{victim}</color></b>\n";

    /// <summary>An armed mine of <paramref name="owner"/> at the yard, set off by the host.</summary>
    private static LandMine ArmedMine(SoldierMatch match, ulong owner, Vector2? at = null)
    {
        var mine = match.SpawnOnHost<LandMine>(ThrowableTemplates.LandMine, at ?? Yard, owner);
        // Only the arming is awaited here; the caller places everyone first and calls Explode
        // itself.
        match.Phones.StepUntil(() => mine.ExplodeReady.Value, "mine armed", 4);
        return mine;
    }

    [Theory]
    [InlineData("open")]
    [InlineData("wall")]
    [InlineData("immune")]
    [InlineData("dead")]
    public void A_blast_kills_a_soldier_in_the_open_and_spares_one_behind_a_wall_the_immune_and_the_dead(string situation)
    {
        using var match = Opened(0, "Bishop");
        ulong bishop = match.ClientOf(match.Joined[0]);
        // Bishop owns the mine but stands 4 away from it. Were he caught too, his own death would
        // add a second feed line starting with his name and break the count below.
        match.Stand(match.Joined[0], Yard + new Vector2(0, 4));
        match.Stand(match.Host, Yard + new Vector2(1, 0));
        var anvil = match.Of<HealthComponent>(match.Host, 0);
        match.OnHost(() =>
        {
            if (situation == "wall")
            {
                var wall = new GameObject("test wall") { Layer = GameLayers.Wall };
                // The mine is at x = 0 and Anvil at x = 1, both relative to Yard; the wall covers
                // 0.45 to 0.55, right across the line between them.
                wall.Transform.Position = Yard + new Vector2(0.5f, 0);
                wall.AddComponent<BoxCollider2D>().Size = new Vector2(0.1f, 2);
                Physics2D.SyncTransforms();
            }
            if (situation == "immune") anvil.IsImmune.Value = true;
            // The killer here is named Bot, so this death leaves no feed line starting with
            // Bishop. The 200 damage is more than his health, which must still read 0 and not a
            // negative number.
            if (situation == "dead") anvil.TakeDamage(200, "Bot", 0, 0);
        });
        var mine = ArmedMine(match, bishop);
        match.OnHost(mine.Explode);
        match.Phones.Step(4);

        bool killed = situation == "open";
        Assert.True(mine.AlreadyExplode.Value);
        // Health is 0 both for the one killed now and for the one dead before; behind the wall or
        // immune it stays at the full 100. Only the kill count and the feed tell "open" from
        // "dead".
        Assert.Equal(situation is "open" or "dead" ? 0 : 100, anvil.healthVariable.Value);
        Assert.Equal(killed ? 1 : 0, match.Of<PlayerSetting>(match.Host, bishop).KillsVariable.Value);
        int bishopLines = match.Host.Refs.BroadCastUI.Text.Split('\n').Count(l => l.StartsWith("<b><color=white>Bishop", StringComparison.Ordinal));
        Assert.Equal(killed ? 1 : 0, bishopLines);
        if (killed) Assert.All(match.Phones.All, p => Assert.StartsWith(KillLine("Bishop", "Anvil"), p.Refs.BroadCastUI.Text, StringComparison.Ordinal));
        // Unhurt behind his wall, Anvil still feels the blast a metre away: harder than a hit shakes.
        if (situation == "wall") Assert.True(match.Of<CameraShake>(match.Host, 0).cbc!.AmplitudeGain > CameraShake.HitAmplitude);
    }

    [Fact]
    public void A_grenade_that_kills_its_thrower_counts_his_death_and_no_kill()
    {
        using var match = Opened(0, "Bishop");
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        match.Stand(bishop, Yard);
        var grenade = match.SpawnOnHost<Grenade>(ThrowableTemplates.Grenade, Yard, id);
        // Without speed the grenade stays at Bishop's feet, so he is sure to be at the centre of
        // its burst.
        match.OnHost(() => grenade.speed = 0);
        // Long enough for the fuse to run out; the few steps after it let the death and the score
        // settle.
        match.Phones.StepSeconds(2.6f);
        match.Phones.Step(4);

        var setting = match.Of<PlayerSetting>(match.Host, id);
        Assert.True(match.Of<HealthComponent>(match.Host, id).IsDead.Value);
        // The feed still names him as killer and victim, yet the score takes the death alone.
        Assert.Equal((0, 1), (setting.KillsVariable.Value, setting.DeathsVariable.Value));
        Assert.StartsWith(KillLine("Bishop", "Bishop"), match.Host.Refs.BroadCastUI.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void A_teammate_killed_by_the_blast_gives_no_credit_and_the_blast_goes_on_to_the_enemy()
    {
        using var match = Opened(1, "Bishop", "Cato");
        ulong bishop = match.ClientOf(match.Joined[0]);
        ulong cato = match.ClientOf(match.Joined[1]);
        match.OnHost(() =>
        {
            // Anvil shares team 1 with Bishop, the mine's owner, while Cato is the enemy on team
            // 2.
            match.Of<HealthComponent>(match.Host, 0).myTeam.Value = 1;
            match.Of<HealthComponent>(match.Host, bishop).myTeam.Value = 1;
            match.Of<HealthComponent>(match.Host, cato).myTeam.Value = 2;
        });
        match.Stand(match.Joined[0], Yard + new Vector2(0, 4));
        // Both victims stand just off the centre, so either may be met first.
        match.Stand(match.Host, Yard + new Vector2(0.6f, 0));
        match.Stand(match.Joined[1], Yard + new Vector2(-0.6f, 0));
        var mine = ArmedMine(match, bishop);
        match.OnHost(mine.Explode);
        match.Phones.Step(4);

        Assert.True(match.Of<HealthComponent>(match.Host, 0).IsDead.Value);
        Assert.True(match.Of<HealthComponent>(match.Host, cato).IsDead.Value);
        // Two soldiers died but one kill counts. The mine's own Credited tally must agree with the
        // score.
        Assert.Equal(1, match.Of<PlayerSetting>(match.Host, bishop).KillsVariable.Value);
        Assert.Equal(1, mine.Credited);
    }

    [Fact]
    public void A_grenade_bursts_once_however_many_phones_hold_it()
    {
        using var match = Opened(0, "Bishop", "Cato");
        var bishop = match.Joined[0];
        var cato = match.Joined[1];
        match.Stand(bishop, Yard, -90);
        match.Stand(cato, Yard + new Vector2(0, 5));
        match.On(bishop, match.Pouch(bishop).ThrowTrigger);
        // The list pattern matches only when the host holds exactly one grenade and that one has
        // come to rest.
        match.Phones.StepUntil(() => match.Host.Items<Grenade>() is [{ CallFinish: true }], "grenade at rest");
        match.Phones.StepSeconds(0.4f);
        var grenade = match.Host.Items<Grenade>()[0];
        var anvil = match.Of<HealthComponent>(match.Host, 0);
        // More health than one blast takes: a second blast would kill him.
        match.OnHost(() => anvil.healthVariable.Value = 200);
        // The grenade's resting place is known only now, so Anvil is moved beside it after the
        // throw and before the fuse ends.
        match.Stand(match.Host, grenade.Transform.Position + new Vector2(0.1f, 0));
        var onCato = cato.Items<Grenade>()[0];
        // The guard is told of this line before the call that causes it.
        match.Phones.Guard.Expect("ExplodedServerRpc refused here");
        // Cato did not throw this grenade, so his phone's request is refused and must not bring a
        // burst of its own.
        match.On(cato, onCato.ExplodedServerRpc);
        match.Phones.StepUntil(() => grenade.AlreadyExplode.Value, "the blast", 4);
        // Time for a second burst to show itself, if one were to come.
        match.Phones.StepSeconds(1.5f);

        // One blast takes 100, so 200 - 100 = 100 proves a single hit; two would leave 0.
        Assert.Equal(100, anvil.healthVariable.Value);
        Assert.False(anvil.IsDead.Value);
        Assert.True(cato.Logged("ExplodedServerRpc refused here"));
        Assert.All(match.Phones.All, p => Assert.True(p.Items<Grenade>()[0].anim!.GetBool(Grenade.BurstParameter)));
    }

    [Fact]
    public void A_grenade_thrown_on_a_joined_phone_kills_a_soldier_of_another_and_every_phone_names_the_thrower()
    {
        using var match = Opened(0, "Bishop", "Cato");
        var bishop = match.Joined[0];
        var cato = match.Joined[1];
        match.Stand(bishop, Yard, -90);
        match.Stand(match.Host, Yard + new Vector2(0, 6));
        match.On(bishop, match.Pouch(bishop).ThrowTrigger);
        // Waits on Cato's phone rather than the host's, because the next line reads the resting
        // place from that phone's copy.
        match.Phones.StepUntil(() => cato.Items<Grenade>() is [{ CallFinish: true }], "grenade at rest on Cato's phone");
        match.Stand(cato, cato.Items<Grenade>()[0].Transform.Position);
        match.Phones.StepSeconds(2.5f);

        ulong catoId = match.ClientOf(cato);
        // Read from each phone's own copy of Cato, which shows that the death reached them all and
        // not just the host.
        Assert.All(match.Phones.All, p => Assert.True(match.Of<HealthComponent>(p, catoId).IsDead.Value));
        Assert.All(match.Phones.All, p => Assert.StartsWith(KillLine("Bishop", "Cato"), p.Refs.BroadCastUI.Text, StringComparison.Ordinal));
        Assert.All(match.Phones.All, p => Assert.Equal(1, match.Of<PlayerSetting>(p, match.ClientOf(bishop)).KillsVariable.Value));
    }
}
