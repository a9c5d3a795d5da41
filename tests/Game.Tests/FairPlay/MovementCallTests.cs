using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Tests.Soldier;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Components;

namespace Dunmarrow.Game.Tests.FairPlay;

/// <summary>Where a joined phone says its soldier stands: at sprint speed, on the floor, out of the walls.</summary>
public sealed class MovementCallTests
{
    [Theory]
    [InlineData("sprint", true)]
    [InlineData("a respawn placement", true)]
    [InlineData("teleport 6 m", false)]
    [InlineData("twice sprint speed", false)]
    [InlineData("off the map", false)]
    [InlineData("inside a wall", false)]
    public void A_move_is_shown_and_relayed_only_when_an_honest_phone_could_have_made_it(string move, bool shown)
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop", "Castle");
        var bishop = match.Joined[0];
        ulong id = match.ClientOf(bishop);
        match.Stand(bishop, SoldierMatch.Yard);
        // Castle stands beside him, so Castle's phone is sent where Bishop goes.
        match.Stand(match.Joined[1], SoldierMatch.Yard + new Vector2(0, 1.5f));
        var own = match.Of<NetworkTransform>(bishop, id);
        var start = SoldierMatch.Yard;
        Vector2 goal = start;
        switch (move)
        {
            case "sprint" or "twice sprint speed":
                float speed = MovementCheck.MaxSpeed * (move == "sprint" ? 1 : 2);
                for (int i = 0; i < 90; i++)
                {
                    match.On(bishop, () => own.Transform.Position += new Vector2(-speed * match.Phones.Frame, 0));
                    match.Phones.Step();
                }
                goal = start - new Vector2(speed * 3, 0);
                break;
            case "a respawn placement":
                match.OnHost(() => match.Of<PlayerMovement>(match.Host, id).Check!.AllowPlacement());
                goal = new Vector2(6, -2.5f);
                match.On(bishop, () => own.Teleport(goal, 0));
                break;
            case "teleport 6 m":
                goal = new Vector2(6, -2.5f);
                match.On(bishop, () => own.Teleport(goal, 0));
                break;
            case "off the map":
                goal = new Vector2(40, 40);
                match.OnHost(() => match.Of<PlayerMovement>(match.Host, id).Check!.AllowPlacement());
                match.On(bishop, () => own.Teleport(goal, 0));
                break;
            case "inside a wall":
                // A patched phone takes its soldier out of the physics, so no wall pushes him back out.
                goal = new Vector2(-5, 6);
                match.OnHost(() => match.Of<PlayerMovement>(match.Host, id).Check!.AllowPlacement());
                match.On(bishop, () =>
                {
                    match.Of<PlayerMovement>(bishop, id).body!.BodyType = Engine.Physics.RigidbodyType2D.Kinematic;
                    own.Teleport(goal, 0);
                });
                break;
        }
        match.Phones.StepSeconds(0.5f);

        var onHost = match.Of<NetworkTransform>(match.Host, id);
        var onCastle = match.Of<NetworkTransform>(match.Joined[1], id);
        if (shown)
        {
            // Castle's phone shows him there too, unless he has gone too far for Castle to see him soon.
            Assert.InRange(Vector2.Distance(onHost.Transform.Position, goal), 0, 0.1f);
            Assert.True(onCastle.IsHidden || Vector2.Distance(onCastle.Transform.Position, goal) < 0.1f);
            Assert.Equal(0, match.Host.Net.RefusalsOf(id));
            return;
        }
        // Refused: not shown on the host, not relayed to Castle, and Bishop's own phone is put back.
        Assert.True(match.Host.Logged("Refused a sample of"));
        Assert.True(match.Host.Net.RefusalsOf(id) >= 1);
        Assert.All(new[] { onHost, onCastle }, t => Assert.True(Vector2.Distance(t.Transform.Position, goal) > 0.4f));
        if (move == "twice sprint speed")
        {
            // However fast he runs, the host has him no farther than sprinting with its tolerance takes him.
            float most = MovementCheck.MaxSpeed * MovementCheck.SpeedTolerance * (MovementCheck.BankSeconds + 3.5f) + MovementCheck.Slack;
            Assert.InRange(Vector2.Distance(onHost.LatestPosition, start), 0, most);
            return;
        }
        Assert.InRange(match.Host.Net.RefusalsOf(id), 1, 2);
        Assert.True(Vector2.Distance(own.Transform.Position, onHost.LatestPosition) < 0.3f);
    }
}
