/*
 * Checks that maps are handed out in rotation and that a scene builds one map at most.
 */
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Tests.Match;

public sealed class MapManagerTests
{
    [Fact]
    public void The_rotation_hands_out_each_map_in_turn_and_a_map_is_built_once_per_scene()
    {
        using var phones = new MatchPhones();
        var phone = phones.Add("phone");
        var maps = phone.Maps;
        using var _ = phone.World.Enter();
        int count = maps.maps.Count;
        Assert.Equal(3, count);
        // One call more than there are maps shows the wrap back to 0.
        var handed = Enumerable.Range(0, count + 1).Select(_ => maps.GetMap()).ToList();
        Assert.Equal([0, 1, 2, 0], handed.Select(b => (int)b));
        // The stored number is the next map to hand out, not the last one given.
        Assert.Equal(1, phone.World.Prefs.GetInt("PrevMap"));

        // An index outside the list builds nothing, so a valid one can still follow.
        maps.ActivateMap(7);
        Assert.False(maps.mapActivated);
        maps.ActivateMap(1);
        var first = maps.ActiveMap;
        maps.ActivateMap(2);
        Assert.Same(first, maps.ActiveMap);
        Assert.Equal("Map Forest Clearing", first!.Name);
    }
}
