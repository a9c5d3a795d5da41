using System.Reflection;
using System.Text.Json;

namespace Dunmarrow.Game.Scenes.Maps;

/// <summary>The maps shipped with the game, read from their data files in file-name order.</summary>
public static class MapCatalog
{
    private const string Prefix = "Dunmarrow.Game.Content.Maps.";
    private static readonly JsonSerializerOptions Options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Every usable map; a damaged file is reported through <paramref name="log"/> and skipped.</summary>
    public static List<MapLayout> LoadAll(Action<string> log)
    {
        var asm = typeof(MapCatalog).Assembly;
        var maps = new List<MapLayout>();
        foreach (var name in asm.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal))
        {
            using var stream = asm.GetManifestResourceStream(name)!;
            using var reader = new StreamReader(stream);
            if (TryRead(reader.ReadToEnd(), out var map, out var problem)) maps.Add(map);
            else log($"Map {name[Prefix.Length..]} skipped: {problem}");
        }
        return maps;
    }

    public static bool TryRead(string json, out MapLayout map, out string problem)
    {
        map = new MapLayout();
        try
        {
            map = JsonSerializer.Deserialize<MapLayout>(json, Options) ?? throw new JsonException("empty file");
        }
        catch (JsonException e)
        {
            problem = e.Message;
            return false;
        }
        problem = map.Problem() ?? "";
        return problem.Length == 0;
    }
}
