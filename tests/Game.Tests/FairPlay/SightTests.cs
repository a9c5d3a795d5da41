using System.Numerics;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Tests.Soldier;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Components;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.FairPlay;

/// <summary>A phone is sent where a soldier stands only when its player, or a team mate, could soon see him.</summary>
public sealed class SightTests
{
    private static readonly Vector2 FarSide = new(6, -2.5f);

    [Fact]
    public void An_enemy_on_the_far_side_of_the_map_is_not_sent_while_the_host_sees_him_move()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        var bishop = match.Joined[0];
        match.Stand(match.Host, SoldierMatch.Yard);
        match.Stand(bishop, FarSide);
        var anvil = match.Of<NetworkTransform>(bishop, 0);
        for (int i = 0; i < 60; i++)
        {
            match.OnHost(() => match.Of<PlayerMovement>(match.Host, 0).Transform.Position += new Vector2(0, 0.02f));
            match.Phones.Step();
            Assert.True(anvil.IsHidden);
            Assert.Equal(NetworkTransform.HiddenPosition, anvil.Transform.Position);
        }
        // Bishop still has all the rest of him: name, health, team.
        Assert.Equal("Anvil", match.Of<PlayerSetting>(bishop, 0).PlayerName.Value.ToString());
    }

    [Fact]
    public void An_enemy_rounding_a_corner_is_where_the_host_has_him_the_moment_he_could_be_seen()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        var bishop = match.Joined[0];
        var watcher = new Vector2(-6, 4.5f);
        match.Stand(bishop, watcher, 90);
        match.Stand(match.Host, new Vector2(-1, 8));
        var onBishop = match.Of<NetworkTransform>(bishop, 0);
        Assert.True(onBishop.IsHidden);
        var anvil = match.Of<PlayerMovement>(match.Host, 0);
        float reach = match.Of<PlayerMovement>(match.Host, match.ClientOf(bishop)).aimDistance;
        float step = MovementCheck.MaxSpeed * match.Phones.Frame;
        bool seen = false;
        // South past the wall's end at sprint speed, then west round it toward Bishop.
        var corner = new Vector2(-1, 5);
        bool turned = false;
        while (Vector2.Distance(anvil.Transform.Position, watcher) > 1)
        {
            var at = anvil.Transform.Position;
            turned |= Vector2.Distance(at, corner) <= step;
            var toward = turned ? watcher : corner;
            match.OnHost(() => anvil.Transform.Position = at + Vector2.Normalize(toward - at) * MathF.Min(step, Vector2.Distance(at, toward)));
            match.Phones.Step();
            if (Vector2.Distance(anvil.Transform.Position, watcher) > reach + SoldierTemplateRadius) continue;
            // From the first moment he could be in Bishop's sight, Bishop's phone has him as close as it has anyone
            // it is always sent: the interpolation delay and a sample tick behind.
            seen = true;
            Assert.False(onBishop.IsHidden);
            Assert.InRange(Vector2.Distance(onBishop.Transform.Position, anvil.Transform.Position), 0, Lag);
        }
        Assert.True(seen);
    }

    /// <summary>How far behind a sprinting soldier any other phone shows him: the interpolation delay, a tick, the transit.</summary>
    private static readonly float Lag = MovementCheck.MaxSpeed * (0.1f + 1 / 30f + 0.1f);

    private const float SoldierTemplateRadius = Dunmarrow.Game.Scenes.Soldier.SoldierTemplate.BodyRadius;

    [Theory]
    [InlineData(1)]
    [InlineData(0)]
    public void In_teams_a_phone_is_sent_its_team_mates_and_the_enemies_they_could_see(int mode)
    {
        using var match = new SoldierMatch(mode, "Anvil", "Bishop", "Castle");
        var bishop = match.Joined[0];
        var castle = match.Joined[1];
        ulong bishopId = match.ClientOf(bishop), castleId = match.ClientOf(castle);
        if (mode == 1)
            match.OnHost(() =>
            {
                match.Of<HealthComponent>(match.Host, 0).myTeam.Value = 1;
                match.Of<HealthComponent>(match.Host, bishopId).myTeam.Value = 1;
                match.Of<HealthComponent>(match.Host, castleId).myTeam.Value = 2;
            });
        match.Stand(match.Host, SoldierMatch.Yard);
        match.Stand(castle, SoldierMatch.Yard + new Vector2(0, 2));
        match.Stand(bishop, FarSide);
        match.Phones.StepSeconds(0.5f);

        bool teams = mode == 1;
        // Bishop is far from both: in teams his mate Anvil, and Castle whom Anvil sees, still reach him.
        Assert.Equal(!teams, match.Of<NetworkTransform>(bishop, 0).IsHidden);
        Assert.Equal(!teams, match.Of<NetworkTransform>(bishop, castleId).IsHidden);
        // Castle's side has nobody near Bishop: Castle is not sent him either way.
        Assert.True(match.Of<NetworkTransform>(castle, bishopId).IsHidden);
        Assert.False(match.Of<NetworkTransform>(castle, 0).IsHidden);
    }

    [Fact]
    public void In_teams_a_soldier_only_a_mate_could_see_is_sent_undrawn_and_drawn_once_the_phone_s_own_soldier_could_see_him()
    {
        using var match = new SoldierMatch(1, "Anvil", "Bishop", "Castle");
        var bishop = match.Joined[0];
        var castle = match.Joined[1];
        ulong bishopId = match.ClientOf(bishop), castleId = match.ClientOf(castle);
        match.OnHost(() =>
        {
            match.Of<HealthComponent>(match.Host, 0).myTeam.Value = 1;
            match.Of<HealthComponent>(match.Host, bishopId).myTeam.Value = 1;
            match.Of<HealthComponent>(match.Host, castleId).myTeam.Value = 2;
        });
        match.Stand(match.Host, SoldierMatch.Yard);
        match.Stand(castle, SoldierMatch.Yard + new Vector2(0, 2));
        match.Stand(bishop, FarSide);
        match.Phones.StepSeconds(0.5f);
        var interest = match.Host.Net.Interest!;
        SampleWant OnBishop(ulong owner) =>
            match.On(match.Host, () => interest.Want(bishopId, match.Of<NetworkTransform>(match.Host, owner).NetworkObject!));

        Assert.Equal(SampleWant.Undrawn, OnBishop(0));
        Assert.Equal(SampleWant.Undrawn, OnBishop(castleId));
        Assert.Equal(SampleWant.None, match.On(match.Host, () => interest.Want(castleId, match.Of<NetworkTransform>(match.Host, bishopId).NetworkObject!)));

        match.Stand(bishop, SoldierMatch.Yard + new Vector2(1, 1));
        match.Phones.StepSeconds(0.2f);
        Assert.Equal(SampleWant.Drawn, OnBishop(0));
        Assert.Equal(SampleWant.Drawn, OnBishop(castleId));
    }
}
