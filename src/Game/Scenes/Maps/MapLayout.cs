/*
 * Holds one map as read from JSON and decides whether it can be used. The deserializer fills the
 * properties, keeping the defaults for missing fields, and Problem then checks them in an order
 * where later steps rely on earlier ones. The derived properties index into the raw arrays without
 * checks, so they are for layouts that passed, or for the later steps of Problem itself.
 */
using System.Numerics;
using System.Text.Json.Serialization;

namespace Dunmarrow.Game.Scenes.Maps;

/// <summary>A map as its data file describes it: floor, walls, obstacles, patrol posts, ammunition drops.</summary>
public sealed class MapLayout
{
    public const int MinPosts = 6;

    [JsonPropertyName("mapId")] public string MapId { get; set; } = "";
    [JsonPropertyName("mapName")] public string MapName { get; set; } = "";
    [JsonPropertyName("size")] public float[] Size { get; set; } = [26, 26];
    [JsonPropertyName("palette")] public MapPalette Palette { get; set; } = new();
    [JsonPropertyName("walls")] public List<MapShape> Walls { get; set; } = [];
    [JsonPropertyName("obstacles")] public List<MapShape> Obstacles { get; set; } = [];
    [JsonPropertyName("posts")] public List<float[]> Posts { get; set; } = [];
    [JsonPropertyName("ammoDrops")] public List<float[]> AmmoDrops { get; set; } = [];

    [JsonIgnore] public Vector2 FloorSize => new(Size[0], Size[1]);
    [JsonIgnore] public IEnumerable<MapShape> Solids => Walls.Concat(Obstacles);
    [JsonIgnore] public IEnumerable<Vector2> PostPoints => Posts.Select(p => new Vector2(p[0], p[1]));
    [JsonIgnore] public IEnumerable<Vector2> AmmoPoints => AmmoDrops.Select(p => new Vector2(p[0], p[1]));

    /// <summary>Why the map is unusable, or null when it can be played.</summary>
    public string? Problem()
    {
        // A field written as null reads as null, whatever its default.
        if (Walls is null || Obstacles is null || Posts is null || AmmoDrops is null || Palette is null || Size is null)
            return "walls, obstacles, posts, ammoDrops, palette and size must not be null";
        // Must come before the loop over Solids, which calls a method on each shape.
        if (Walls.Contains(null!) || Obstacles.Contains(null!)) return "a wall or obstacle is null";
        if (string.IsNullOrWhiteSpace(MapId) || string.IsNullOrWhiteSpace(MapName)) return "map needs a mapId and a mapName";
        if (Size is not { Length: 2 } || Size[0] <= 0 || Size[1] <= 0) return "size must be [width, height]";
        if (Palette.Problem() is { } p) return p;
        // Shapes are checked before the points, since IsBlocked reads polygon corners that a bad
        // shape may lack.
        foreach (var s in Solids) if (s.Problem() is { } sp) return sp;
        if (Posts.Count < MinPosts) return $"map needs at least {MinPosts} patrol posts";
        if (AmmoDrops.Count == 0) return "map needs at least one ammunition drop";
        foreach (var pt in Posts.Concat(AmmoDrops))
        {
            if (pt is not { Length: 2 }) return "points must be [x, y]";
            // Points need 0.4 units of clearance, not just to lie outside: with a circle of r 1 at
            // the origin, (1.3, 0) is 0.3 away and is refused.
            if (MapGeometry.IsBlocked(this, new Vector2(pt[0], pt[1]), 0.4f)) return $"point ({pt[0]}, {pt[1]}) is inside a wall";
        }
        return null;
    }
}
