/*
 * Lets a grenade and a smoke bomb burst on the host before a new phone connects, then checks what
 * that phone makes of the state it receives. The late phone has seen no burst happen, so it must
 * build the finished picture from the synchronised values alone.
 */
using Dunmarrow.Game.Scenes.Throwables;
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Game.Weapons;
using static Dunmarrow.Game.Tests.Throwables.Throwing;

namespace Dunmarrow.Game.Tests.Throwables;

public class LateJoinTests
{
    [Fact]
    public void A_phone_that_joins_after_the_bursts_gets_the_cloud_as_it_stands_and_no_burnt_out_grenade()
    {
        using var match = Opened();
        match.Stand(match.Host, Yard, -90);
        var grenade = match.SpawnOnHost<Grenade>(ThrowableTemplates.Grenade, Yard + new System.Numerics.Vector2(3, 3), 0);
        var bomb = match.SpawnOnHost<SmokeBomb>(ThrowableTemplates.SmokeBomb, Yard + new System.Numerics.Vector2(-3, 3), 0);
        match.OnHost(() => grenade.speed = bomb.speed = 0);
        match.Phones.StepUntil(() => grenade.AlreadyExplode.Value && bomb.AlreadyExplode.Value, "both burst", 4);

        var dane = match.Phones.Add("Dane");
        dane.Refs.NameUI.Text = "Dane";
        dane.Refs.ServerLocalhost.Text = MatchPhones.LoopbackCode;
        dane.Run(s => s.ClientStart());
        // The burnt-out grenade is still spawned on the host, so the late phone receives it as
        // well; it just must not show it.
        match.Phones.StepUntil(() => dane.Items<SmokeBomb>().Count == 1 && dane.Items<Grenade>().Count == 1, "the items on the late phone");
        match.Phones.Step(3);

        var lateBomb = dane.Items<SmokeBomb>()[0];
        var cloud = lateBomb.GetComponent<SmokeCloud>()!;
        Assert.True(lateBomb.CloudGrown);
        Assert.True(cloud.Cloud!.ActiveSelf);
        // Full size within a few steps of arriving: the cloud does not swell from small again.
        Assert.Equal(ThrowableTemplates.CloudRadius, cloud.Sight!.Radius, 3);
        Assert.False(lateBomb.box!.Enabled);
        var lateGrenade = dane.Items<Grenade>()[0];
        Assert.False(lateGrenade.IsShown);
        Assert.False(lateGrenade.box!.Enabled);
        Assert.False(lateGrenade.GetComponent<ExplosionView>()!.Played);
    }
}
