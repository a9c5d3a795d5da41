/*
 * Plays a whole match with a forging client and checks on every frame that the host's state does
 * not budge. The cheater is the first joined phone, and the host's soldier and Bishop are the
 * victims. CheatingClient sends its calls from its own Update once the match has started, so the
 * loop only steps the phones and asserts. It ends when the cheater is disconnected, and the totals
 * are checked afterwards.
 */
using System.Numerics;
using Dunmarrow.Game.Ammo;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Tests.Soldier;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Components;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.FairPlay;

/// <summary>The probe's cheating client against an unmodified host, headless: every forged call refused.</summary>
public sealed class FairPlayRunTests
{
    [Fact]
    public void A_patched_client_against_an_unmodified_host_is_refused_every_forged_call_kills_nobody_and_is_sent_away()
    {
        using var match = new SoldierMatch(0, "Anvil", "Cheat", "Bishop");
        var cheat = match.Joined[0];
        ulong cheatId = match.ClientOf(cheat);
        ulong bishopId = match.ClientOf(match.Joined[1]);
        match.Stand(match.Host, SoldierMatch.Yard);
        match.Stand(match.Joined[1], new Vector2(6, -2.5f));
        match.StartMatch();
        var hostNet = match.Host.Net;
        // These are the host's copies, whose values decide the outcome; the fixture also reads its
        // targets' positions from them.
        var victims = new[] { match.Of<HealthComponent>(match.Host, 0), match.Of<HealthComponent>(match.Host, bishopId) };
        var cheatOnHost = match.Of<HealthComponent>(match.Host, cheatId);
        int dropsBefore = match.Host.Find<AmmoDropManager>().ActiveDrops;
        var fixture = match.On(cheat, () =>
        {
            var c = new Engine.GameObject("Patch").AddComponent<CheatingClient>();
            c.Victims = () => [.. victims.Select(v => v.Transform.Position)];
            return c;
        });
        // Knock the cheater down a little, so a restored health would show.
        match.OnHost(() => cheatOnHost.healthVariable.Value = 60);

        var refusedKinds = new HashSet<string>();
        // Thirty seconds is only a ceiling: if the cheater is still connected by then, the check
        // after the loop fails.
        for (float t = 0; t < 30 && cheat.Net.IsListening; t += match.Phones.Frame)
        {
            match.Phones.Step();
            Assert.All(victims, v => Assert.Equal(100, v.healthVariable.Value));
            // Once the cheater is sent away his soldier is despawned, so only the victims are left
            // to check.
            if (!cheatOnHost.IsSpawned) continue;
            Assert.Equal(60, cheatOnHost.healthVariable.Value);
            Assert.False(cheatOnHost.IsImmune.Value);
            Assert.Equal(0, cheatOnHost.myTeam.Value);
            // The forged teleport claims (40, 40), so the host must keep him well away from there.
            Assert.True(Vector2.Distance(match.Of<NetworkTransform>(match.Host, cheatId).LatestPosition, new Vector2(40, 40)) > 10);
        }

        Assert.False(cheat.Net.IsListening);
        Assert.Equal(NetworkConfig.RefusalsReason, cheat.Net.DisconnectReason);
        Assert.Equal(dropsBefore, match.Host.Find<AmmoDropManager>().ActiveDrops);
        // These are the host's log words, not the fixture's kinds: "sniper damage" is logged as
        // "damage 102", and the teleport as "a sample of".
        foreach (var kind in new[] { "team 7", "damage 102", "a sample of", "health 100", "immunity", "an ammunition drop", "a shot" })
            Assert.True(match.Host.Logged("Refused " + kind), $"no refusal of {kind}");
        Assert.All(fixture.Sent.Keys, k => Assert.True(fixture.Sent[k] > 0));
        Assert.Equal(0, match.Of<PlayerSetting>(match.Host, 0).DeathsVariable.Value + match.Of<PlayerSetting>(match.Host, bishopId).DeathsVariable.Value);
        // The honest players play on.
        Assert.True(match.Joined[1].Net.IsConnectedClient);
    }
}
