/*
 * Checks the map files that ship with the game and the reader that refuses damaged ones. The
 * shipped maps are loaded once and shared by the tests on variety and free space. The others feed
 * JSON text or streams to MapCatalog and expect a reason or a log line, with the remaining maps
 * still loaded. The last test covers the polygon geometry used to decide what is blocked.
 */
using System.Numerics;
using Dunmarrow.Game.Scenes.Maps;

namespace Dunmarrow.Game.Tests.Maps;

public class MapCatalogTests
{
    /// <summary>
    /// The log callback throws, so a shipped map that is skipped with a log line fails the tests
    /// that use this list instead of quietly going missing.
    /// </summary>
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
            // The grid has 33 by 33 points, 1089 in all, so at least 364 must be free with a
            // clearance of 1. The step of 0.5 is exact in a float, so the loops do reach 8.
            int free = 0, total = 0;
            for (float x = -8; x <= 8; x += 0.5f)
                for (float y = -8; y <= 8; y += 0.5f, total++)
                    if (!MapGeometry.IsBlocked(map, new Vector2(x, y), 1f)) free++;
            Assert.True(free > total / 3, $"{map.MapId}: only {free} of {total} points free");
        }
    }

    /// <summary>
    /// The first case expects an empty reason, which any text contains, so it checks only the
    /// refusal. The circle case lists six posts and a drop, so that the post at its centre is what
    /// gets the map refused.
    /// </summary>
    [Theory]
    [InlineData("{", "")]
    [InlineData("{\"mapId\":\"x\",\"mapName\":\"X\",\"posts\":[[0,0]],\"ammoDrops\":[[1,1]]}", "patrol posts")]
    [InlineData("{\"mapId\":\"x\",\"mapName\":\"X\",\"walls\":[{\"shape\":\"star\"}]}", "unknown shape")]
    [InlineData("{\"mapId\":\"x\",\"mapName\":\"X\",\"walls\":[{\"shape\":\"polygon\",\"points\":[[0,0],[1,1]]}]}", "three")]
    [InlineData("{\"mapId\":\"x\",\"mapName\":\"X\",\"walls\":[{\"shape\":\"circle\",\"x\":0,\"y\":0,\"r\":2}],\"posts\":[[0,0],[5,0],[0,5],[5,5],[-5,0],[0,-5]],\"ammoDrops\":[[3,3]]}", "inside a wall")]
    [InlineData("{\"mapId\":\"x\",\"mapName\":\"X\",\"walls\":null}", "must not be null")]
    [InlineData("{\"mapId\":\"x\",\"mapName\":\"X\",\"walls\":[null]}", "is null")]
    [InlineData("{\"mapId\":\"x\",\"mapName\":\"X\",\"palette\":null}", "must not be null")]
    [InlineData("{\"mapId\":\"x\",\"mapName\":\"X\",\"posts\":[null,null,null,null,null,null],\"ammoDrops\":[[1,1]]}", "[x, y]")]
    public void Damaged_map_files_are_refused_with_a_reason(string json, string reason)
    {
        Assert.False(MapCatalog.TryRead(json, out _, out var problem));
        Assert.Contains(reason, problem);
    }

    [Fact]
    public void A_map_with_null_walls_or_one_too_large_to_be_a_map_is_skipped_with_its_log_line_and_the_rest_load()
    {
        string good;
        using (var reader = new StreamReader(typeof(MapCatalog).Assembly.GetManifestResourceStream("Dunmarrow.Game.Content.Maps.00-yard.json")!))
            good = reader.ReadToEnd();
        // The size is checked before anything is read: this stream has no content to read.
        var huge = new SizedStream(MapCatalog.MaxFileBytes + 1);
        var log = new List<string>();
        // The replacement keeps the JSON valid by moving the old wall array under an unused name.
        // It depends on the exact spacing in the resource: without a match the map would stay good
        // and two maps would load.
        var maps = MapCatalog.Load(
        [
            ("null-walls.json", () => new MemoryStream(System.Text.Encoding.UTF8.GetBytes(good.Replace("\"walls\": [", "\"walls\": null, \"unused\": [", StringComparison.Ordinal)))),
            ("huge.json", () => huge),
            ("yard.json", () => new MemoryStream(System.Text.Encoding.UTF8.GetBytes(good))),
        ], log.Add);
        Assert.Single(maps);
        Assert.Equal(2, log.Count);
        Assert.StartsWith("Map null-walls.json skipped: ", log[0]);
        Assert.StartsWith("Map huge.json skipped: ", log[1]);
        // A single byte read would mean that the size was checked too late.
        Assert.Equal(0, huge.BytesRead);
    }

    /// <summary>A stream that says it is long and counts what is read from it.</summary>
    private sealed class SizedStream(long length) : Stream
    {
        public long BytesRead { get; private set; }
        public override bool CanRead => true;
        /// <summary>
        /// Being seekable lets a caller ask for Length without reading.
        /// </summary>
        public override bool CanSeek => true;
        public override bool CanWrite => false;
        public override long Length => length;
        public override long Position { get; set; }
        public override void Flush() { }
        public override int Read(byte[] buffer, int offset, int count)
        {
            // Reports as many bytes as asked for, up to the claimed length, and leaves the buffer
            // as it was; only the counts matter here.
            int n = (int)Math.Min(count, length - Position);
            Position += n;
            BytesRead += n;
            return n;
        }
        public override long Seek(long offset, SeekOrigin origin) => Position = offset;
        public override void SetLength(long value) { }
        public override void Write(byte[] buffer, int offset, int count) { }
    }

    [Fact]
    public void Concave_polygons_are_kept_counter_clockwise_and_distance_respects_the_notch()
    {
        // An L made of a foot from x 2 to 5 and an arm from y 2 to 6, with the notch above the
        // foot.
        var ruin = new MapShape { Shape = "polygon", Points = [[2, 2], [5, 2], [5, 3], [3, 3], [3, 6], [2, 6]] };
        // A positive signed area means that the corners run counter-clockwise.
        Assert.True(MapShape.SignedArea(ruin.LocalPolygon()) > 0);
        Assert.Equal(0, MapGeometry.Distance(ruin, new Vector2(2.5f, 5)));
        // The arm ends at x = 3, so the point is 1.5 away. Measured to the convex outline it would
        // be only about 0.7, which this check would catch.
        Assert.True(MapGeometry.Distance(ruin, new Vector2(4.5f, 5)) > 1);
    }
}
