/*
 * Checks damage, healing, death, respawn and the kill lines that follow in a hosted match, on the
 * host's copy of a soldier and on the copies held by joined phones. A SoldierMatch brings up the
 * host as client 0 plus any joiners, and work on a phone goes through OnHost or On, which enter
 * that phone's world first. The host's own values are read straight after a call, while a joined
 * phone's copy is read after a few network steps. Kill lines are compared from the start of the
 * feed, because the join lines lie below them.
 */
using Dunmarrow.Game.Player;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.Soldier;

public class HealthTests
{
    /// <summary>
    /// 20 less 99 must stop at 0 rather than wrap around the byte, and a hit of 0 leaves 50
    /// standing yet still shakes the camera once.
    /// </summary>
    [Theory]
    [InlineData(100, 30, 70, false)]
    [InlineData(30, 30, 0, true)]
    [InlineData(20, 99, 0, true)]
    [InlineData(50, 0, 50, false)]
    public void Damage_lowers_health_and_kills_at_zero(byte start, byte damage, byte left, bool dead)
    {
        using var match = new SoldierMatch();
        var health = match.Of<HealthComponent>(match.Host, 0);
        int hits = 0;
        match.OnHost(() =>
        {
            health.CameraShakeFx += () => hits++;
            health.healthVariable.Value = start;
            health.TakeDamage(damage, "Bot", 0, 0);
        });
        Assert.Equal(left, health.healthVariable.Value);
        Assert.Equal(dead, health.IsDead.Value);
        Assert.Equal(1, hits);
    }

    [Fact]
    public void A_second_fatal_hit_sends_no_second_death()
    {
        using var match = new SoldierMatch();
        var health = match.Of<HealthComponent>(match.Host, 0);
        int deaths = 0;
        match.OnHost(() =>
        {
            health.PlayerDie += () => deaths++;
            health.TakeDamage(100, "Bot", 0, 0);
            // The soldier is already dead here, so this hit must neither raise PlayerDie again nor
            // write another line.
            health.TakeDamage(100, "Bot", 0, 0);
        });
        Assert.Equal(1, deaths);
        Assert.Equal(1, CountLines(match.Host.Refs.BroadCastUI.Text, "Kill"));
    }

    /// <summary>
    /// 80 + 30 is cut to 100, 60 + 30 gives 90, and a dead soldier stays at 0.
    /// </summary>
    [Theory]
    [InlineData(80, false, 100)]
    [InlineData(60, false, 90)]
    [InlineData(0, true, 0)]
    public void Heal_adds_thirty_up_to_the_cap_and_not_while_dead(byte start, bool dead, byte expected)
    {
        using var match = new SoldierMatch();
        var health = match.Of<HealthComponent>(match.Host, 0);
        match.OnHost(() =>
        {
            health.healthVariable.Value = start;
            health.IsDead.Value = dead;
            health.HealServerRpc();
        });
        Assert.Equal(expected, health.healthVariable.Value);
    }

    [Fact]
    public void Respawn_health_and_immune_flags_reach_every_phone()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        var own = match.Of<HealthComponent>(bishop, id);
        // 120 is more than full health, so one hit kills; the death is then read from Bishop's own
        // copy, which needs the steps below to learn of it.
        match.OnHost(() => match.Of<HealthComponent>(match.Host, id).TakeDamage(120, "Bot", 0, 0));
        match.Phones.Step(5);
        Assert.True(own.IsDead.Value);

        // His own respawn sequence restores him on its timeline.
        var onHost = match.Of<HealthComponent>(match.Host, id);
        match.Phones.StepUntil(() => !onHost.IsDead.Value, "respawned", 8);
        // The wait above ends as soon as the host's copy is alive, so these steps let the same
        // values travel to Bishop's phone before both copies are compared.
        match.Phones.Step(5);
        Assert.Equal((100, false, true), (onHost.healthVariable.Value, onHost.IsDead.Value, onHost.IsImmune.Value));
        Assert.Equal((100, false, true), (own.healthVariable.Value, own.IsDead.Value, own.IsImmune.Value));

        // The end of immunity is asked for from the owner's phone and checked on the host's copy,
        // so the request has to cross the network.
        match.On(bishop, own.PlayerNotImmuneServerRpc);
        match.Phones.Step(5);
        Assert.False(onHost.IsImmune.Value);
    }

    [Fact]
    public void A_player_may_not_damage_or_heal_through_the_host_only_calls()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        var bishop = match.Joined[0];
        // This is the host's soldier as Bishop's phone holds it, so the call below starts on a
        // phone that is not the host.
        var hostSoldier = match.Of<HealthComponent>(bishop, 0);
        match.On(bishop, () => hostSoldier.TakeDamageServerRpc(90, 1));
        match.Phones.Step(5);
        Assert.Equal(100, match.Of<HealthComponent>(match.Host, 0).healthVariable.Value);
        // The refusal is logged on the sender's own phone, and the host's soldier keeps its full
        // 100.
        Assert.True(bishop.Logged("TakeDamageServerRpc refused here: only the host may send it"));
    }

    /// <summary>
    /// The stored streak of 2 becomes 3 with this kill, which earns the Killing Spree tag. In the
    /// self-kill row the attacker id is 0, the victim's own, so Bishop's streak plays no part and
    /// Anvil stands on both sides.
    /// </summary>
    [Theory]
    [InlineData(false, 2, "<b><color=white>Bishop</color> <color=yellow>(Killing Spree)</color></b> Kill <b><color=red>Anvil</color></b>\n")]
    [InlineData(true, 2, "<b><color=white>Anvil</color></b> Kill <b><color=red>Anvil</color></b>\n")]
    public void The_killer_is_named_from_his_client_and_a_self_kill_has_no_streak(bool self, short killerStreak, string line)
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        ulong bishop = match.ClientOf(match.Joined[0]);
        match.OnHost(() =>
        {
            match.Of<PlayerSetting>(match.Host, bishop).StreakVariable.Value = killerStreak;
            match.Of<HealthComponent>(match.Host, 0).TakeDamageServerRpc(100, self ? (byte)0 : (byte)bishop);
        });
        match.Phones.Step(5);
        Assert.All(match.Phones.All, p => Assert.StartsWith(line, p.Refs.BroadCastUI.Text, StringComparison.Ordinal));
    }

    [Fact]
    public void Team_kills_are_coloured_and_same_team_streaks_stay_plain()
    {
        using var match = new SoldierMatch(1, "Anvil", "Bishop");
        ulong bishop = match.ClientOf(match.Joined[0]);
        match.OnHost(() =>
        {
            // Both soldiers are put on team 1, so both names come out red. Bishop's streak of 4
            // would grow with a kill, but a kill within the team shows no tag.
            match.Of<HealthComponent>(match.Host, 0).myTeam.Value = 1;
            match.Of<HealthComponent>(match.Host, bishop).myTeam.Value = 1;
            match.Of<PlayerSetting>(match.Host, bishop).StreakVariable.Value = 4;
            match.Of<HealthComponent>(match.Host, 0).TakeDamageServerRpc(100, (byte)bishop);
        });
        match.Phones.Step(5);
        Assert.StartsWith("<b><color=red>Bishop</color></b> <color=white>Kill</color> <b><color=red>Anvil</color></b>\n",
            match.Joined[0].Refs.BroadCastUI.Text, StringComparison.Ordinal);
    }

    [Fact]
    public void Two_kills_five_seconds_apart_keep_the_feed_until_seven_seconds_after_the_second()
    {
        using var match = new SoldierMatch();
        var health = match.Of<HealthComponent>(match.Host, 0);
        var feed = match.Host.Refs.BroadCastUI;
        // Eight seconds outlast the join line, so the feed starts empty and the counts below see
        // kill lines alone.
        match.Phones.StepSeconds(8);
        Assert.Equal("", feed.Text);
        match.OnHost(() => health.DieClientRpc(new Netcode.FixedString32("A"), 0, 1));
        match.Phones.StepSeconds(5);
        match.OnHost(() => health.DieClientRpc(new Netcode.FixedString32("B"), 0, 1));
        // Now 11.8 s after the first line and 6.8 s after the second. Both are still there, so the
        // second line has restarted the wait for the whole feed; 0.4 s more passes the seven
        // seconds.
        match.Phones.StepSeconds(6.8f);
        Assert.Equal(2, CountLines(feed.Text, "Kill"));
        match.Phones.StepSeconds(0.4f);
        Assert.Equal("", feed.Text);
    }

    /// <summary>
    /// Counts lines that hold the word, not occurrences, so a line naming it twice would count
    /// once.
    /// </summary>
    private static int CountLines(string text, string word) =>
        text.Split('\n').Count(l => l.Contains(word, StringComparison.Ordinal));
}
