using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Game.Launch;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Tests.Soldier;
using Dunmarrow.Netcode.Components;

namespace Dunmarrow.Game.Tests.Match;

/// <summary>A scripted hunter finds a soldier his phone is not sent by sweeping the map, as a player would.</summary>
public sealed class ScriptedHuntTests
{
    /// <summary>The duel of the README: Bishop hunts Anvil down, holding his fire until he sees him.</summary>
    private const string Duel = "at 0.5 approach Anvil within 1.3 for 100\nat 0.5 face Anvil for 110\nat 0.5 fire 110\n";

    [Fact]
    public void The_route_covers_every_open_spot_of_the_map_within_sensing_distance()
    {
        using var match = new SoldierMatch(0, "Anvil");
        match.StartMatch();
        var grid = match.On(match.Host, () => PathService.Find(match.Host.World)!.Grid!);
        var spawn = match.Of<PlayerMovement>(match.Host, 0);
        var route = SearchRoute.Over(grid, new Vector2(spawn.positionRangex, spawn.positionRangey));

        Assert.All(route, p => Assert.True(grid.IsWalkable(grid.CellOf(p)), $"{p} is not open ground"));
        float worst = 0;
        for (int y = 0; y < grid.Height; y += 4)
            for (int x = 0; x < grid.Width; x += 4)
                if (grid.IsWalkable(x, y)) worst = MathF.Max(worst, route.Min(p => Vector2.Distance(p, grid.CellCentre(x, y))));
        // The hunter passes within this of any spot; a soldier is sensed from farther (his view and a margin).
        Assert.InRange(worst, 0, SearchRoute.Spacing * 0.75f);
    }

    /// <summary>Spawns the game could draw for the two that lie far apart: Bishop has to search the map for Anvil.</summary>
    [Theory]
    [InlineData(1)]
    [InlineData(2)]
    [InlineData(4)]
    [InlineData(7)]
    [InlineData(11)]
    [InlineData(12)]
    public void A_hunter_sweeps_the_map_for_a_soldier_he_is_not_sent_and_kills_him(int seed)
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        var bishop = match.Joined[0];
        match.StartMatch();
        var grid = match.On(match.Host, () => PathService.Find(match.Host.World)!.Grid!);
        var spawn = match.Of<PlayerMovement>(match.Host, 0);
        var random = new Random(seed);
        bool Blocked(Vector2 p) => !grid.IsWalkable(grid.CellOf(p));
        match.Stand(bishop, SpawnPoints.Find(random, spawn.positionRangex, spawn.positionRangey, Blocked));
        match.Stand(match.Host, SpawnPoints.Find(random, spawn.positionRangex, spawn.positionRangey, Blocked));
        Assert.True(match.Of<NetworkTransform>(bishop, 0).IsHidden);

        match.On(bishop, () => new GameObject("ScriptPlayer").AddComponent<ScriptPlayer>().Script =
            InputScript.Parse(Duel, warning => throw new InvalidOperationException(warning)));
        match.Phones.StepUntil(() => match.Host.Refs.BroadCastUI.PlainText.Contains("Bishop Kill Anvil", StringComparison.Ordinal), "Bishop kills Anvil", 100);
        match.Phones.Step(10);

        Assert.Contains("Bishop Kill Anvil", bishop.Refs.BroadCastUI.PlainText);
    }
}
