/*
 * Turns a map's JSON into colliders that navigation tests can query. Build finds the file through
 * MapFile, lets Add make one game object for each wall and obstacle, and hands back the posts as
 * points.
 */
using System.Numerics;
using System.Text.Json;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Tests.Navigation;

/// <summary>Walls and obstacles of a map file of the game, as colliders on the wall and obstacle layers.</summary>
internal static class MapColliders
{
    /// <summary>
    /// Layers are numbers and a mask has one bit for each, so layers 2 and 3, for example, would
    /// give 4 + 8 = 12.
    /// </summary>
    public const int Mask = (1 << TestLayers.Wall) | (1 << TestLayers.Obstacle);

    public static string MapFile(string name)
    {
        // Climbs from the folder of the test binaries towards the root until a folder holds the
        // map, so the depth of the output folder does not matter. Parent is null at the root,
        // which ends the search.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Game", "Content", "Maps", name);
            if (File.Exists(path)) return path;
        }
        throw new FileNotFoundException($"Map {name} not found above {AppContext.BaseDirectory}.");
    }

    /// <summary>Builds the map's boxes into the world and returns its patrol posts.</summary>
    public static List<Vector2> Build(World world, string name)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(MapFile(name)));
        var root = doc.RootElement;
        Add(world, root.GetProperty("walls"), TestLayers.Wall);
        Add(world, root.GetProperty("obstacles"), TestLayers.Obstacle);
        // The list is filled before the method returns. A lazy query would read the elements after
        // the document has been disposed.
        return [.. root.GetProperty("posts").EnumerateArray().Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle()))];
    }

    private static void Add(World world, JsonElement shapes, int layer)
    {
        foreach (var s in shapes.EnumerateArray())
        {
            var go = new GameObject(world, "solid") { Layer = layer };
            switch (s.GetProperty("shape").GetString())
            {
                case "box":
                    go.Transform.Position = Point(s);
                    // The angle is optional; a box without one keeps the rotation of a new object.
                    if (s.TryGetProperty("rot", out var rot)) go.Transform.Rotation = rot.GetSingle();
                    go.AddComponent<BoxCollider2D>().Size = new Vector2(s.GetProperty("w").GetSingle(), s.GetProperty("h").GetSingle());
                    break;
                case "circle":
                    go.Transform.Position = Point(s);
                    go.AddComponent<CircleCollider2D>().Radius = s.GetProperty("r").GetSingle();
                    break;
                // Any other shape name is read as a polygon and must have points.
                default:
                    var corners = s.GetProperty("points").EnumerateArray().Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle())).ToArray();
                    // The object sits at the mean of the corners and the points are stored
                    // relative to it. Corners (0, 0), (4, 0), (4, 2), (0, 2) give the centre (2,
                    // 1) and a first point of (-2, -1).
                    var centre = corners.Aggregate(Vector2.Zero, (a, b) => a + b) / corners.Length;
                    go.Transform.Position = centre;
                    go.AddComponent<PolygonCollider2D>().Points = [.. corners.Select(c => c - centre)];
                    break;
            }
        }
    }

    private static Vector2 Point(JsonElement s) => new(s.GetProperty("x").GetSingle(), s.GetProperty("y").GetSingle());
}
