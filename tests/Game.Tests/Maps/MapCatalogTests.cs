using System.Numerics;
using Dunmarrow.Game.Scenes.Maps;

namespace Dunmarrow.Game.Tests.Maps;

public class MapCatalogTests
{
    private static readonly List<MapLayout> Maps = MapCatalog.LoadAll(line => throw new InvalidOperationException(line));

    [Fact]
    public void At_least_three_distinct_maps_ship_and_all_load()
    {
        Assert.True(Maps.Count >= 3);
        Assert.Equal(Maps.Count, Maps.Select(m => m.MapId).Distinct().Count());
        Assert.Equal(Maps.Count, Maps.Select(m => m.Palette.Floor).Distinct().Count());
    }

    [Fact]
    public void Every_map_leaves_plenty_of_free_spawn_points_in_the_central_square()
    {
        foreach (var map in Maps)
        {
            int free = 0, total = 0;
            for (float x = -8; x <= 8; x += 0.5f)
                for (float y = -8; y <= 8; y += 0.5f, total++)
                    if (!MapGeometry.IsBlocked(map, new Vector2(x, y), 1f)) free++;
            Assert.True(free > total / 3, $"{map.MapId}: only {free} of {total} points free");
        }
    }

    [Theory]
    [InlineData("{", "")]
    [InlineData("{\"mapId\":\"x\",\"mapName\":\"X\",\"posts\":[[0,0]],\"ammoDrops\":[[1,1]]}", "patrol posts")]
    [InlineData("{\"mapId\":\"x\",\"mapName\":\"X\",\"walls\":[{\"shape\":\"star\"}]}", "unknown shape")]
    [InlineData("{\"mapId\":\"x\",\"mapName\":\"X\",\"walls\":[{\"shape\":\"polygon\",\"points\":[[0,0],[1,1]]}]}", "three")]
    [InlineData("{\"mapId\":\"x\",\"mapName\":\"X\",\"walls\":[{\"shape\":\"circle\",\"x\":0,\"y\":0,\"r\":2}],\"posts\":[[0,0],[5,0],[0,5],[5,5],[-5,0],[0,-5]],\"ammoDrops\":[[3,3]]}", "inside a wall")]
    public void Damaged_map_files_are_refused_with_a_reason(string json, string reason)
    {
        Assert.False(MapCatalog.TryRead(json, out _, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void Concave_polygons_are_kept_counter_clockwise_and_distance_respects_the_notch()
    {
        var ruin = new MapShape { Shape = "polygon", Points = [[2, 2], [5, 2], [5, 3], [3, 3], [3, 6], [2, 6]] };
        Assert.True(MapShape.SignedArea(ruin.LocalPolygon()) > 0);
        Assert.Equal(0, MapGeometry.Distance(ruin, new Vector2(2.5f, 5)));
        Assert.True(MapGeometry.Distance(ruin, new Vector2(4.5f, 5)) > 1);
    }
}
