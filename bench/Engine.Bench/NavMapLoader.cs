/*
 * Turns a map's JSON file into colliders in a given world, for a navigation grid to be built from.
 * MapsFolder finds the files, Build reads one and passes each solid to Add, and Mask selects the
 * two layers the solids are put on. Build names the world for each object, so the caller need not
 * enter it.
 */
using System.Numerics;
using System.Text.Json;
using Dunmarrow.Engine.Physics;

namespace Dunmarrow.Engine.Bench;

/// <summary>Colliders of the game's map files, on the wall and obstacle layers, for the navigation bench.</summary>
public static class NavMapLoader
{
    /// <summary>
    /// One bit per layer number: 1 &lt;&lt; 6 is 64 and 1 &lt;&lt; 7 is 128, together 192.
    /// </summary>
    public const int Mask = (1 << BenchLayers.Wall) | (1 << BenchLayers.Obstacle);

    public static string? MapsFolder()
    {
        // Climbs from the folder of the running program towards the root and takes the first
        // match, so the bench works from any build output folder inside the repository.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var path = Path.Combine(dir.FullName, "src", "Game", "Content", "Maps");
            if (Directory.Exists(path)) return path;
        }
        return null;
    }

    /// <summary>Builds the map's solids into the world; returns its patrol posts.</summary>
    public static List<Vector2> Build(World world, string file)
    {
        using var doc = JsonDocument.Parse(File.ReadAllText(file));
        var root = doc.RootElement;
        foreach (var (key, layer) in new[] { ("walls", BenchLayers.Wall), ("obstacles", BenchLayers.Obstacle) })
            foreach (var s in root.GetProperty(key).EnumerateArray()) Add(world, s, layer);
        // The list is filled before the method returns, which it must be: the JSON elements cannot
        // be read once the document is disposed.
        return [.. root.GetProperty("posts").EnumerateArray().Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle()))];
    }

    private static void Add(World world, JsonElement s, int layer)
    {
        var go = new GameObject(world, "solid") { Layer = layer };
        switch (s.GetProperty("shape").GetString())
        {
            case "box":
                go.Transform.Position = new Vector2(s.GetProperty("x").GetSingle(), s.GetProperty("y").GetSingle());
                if (s.TryGetProperty("rot", out var rot)) go.Transform.Rotation = rot.GetSingle();
                go.AddComponent<BoxCollider2D>().Size = new Vector2(s.GetProperty("w").GetSingle(), s.GetProperty("h").GetSingle());
                break;
            case "circle":
                go.Transform.Position = new Vector2(s.GetProperty("x").GetSingle(), s.GetProperty("y").GetSingle());
                go.AddComponent<CircleCollider2D>().Radius = s.GetProperty("r").GetSingle();
                break;
            default:
                // Any shape other than box or circle is read as a polygon, and must have points.
                var corners = s.GetProperty("points").EnumerateArray().Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle())).ToArray();
                // The object stands at the mean of the corners and the points are kept relative to
                // it: corners (0,0), (2,0), (2,2), (0,2) give the centre (1,1) and a first point
                // of (-1,-1).
                var centre = corners.Aggregate(Vector2.Zero, (a, b) => a + b) / corners.Length;
                go.Transform.Position = centre;
                go.AddComponent<PolygonCollider2D>().Points = [.. corners.Select(c => c - centre)];
                break;
        }
    }
}
