using System.Reflection;
using System.Text.Json;

namespace Dunmarrow.Game.Scenes.Maps;

/// <summary>The maps shipped with the game, read from their data files in file-name order.</summary>
public static class MapCatalog
{
    private const string Prefix = "Dunmarrow.Game.Content.Maps.";
    private static readonly JsonSerializerOptions Options = new() { ReadCommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true };

    /// <summary>Far above any real map; a larger file is damaged and is not read at all.</summary>
    public const long MaxFileBytes = 256 * 1024;

    /// <summary>Every usable map; a damaged file is reported through <paramref name="log"/> and skipped.</summary>
    public static List<MapLayout> LoadAll(Action<string> log)
    {
        var asm = typeof(MapCatalog).Assembly;
        var files = asm.GetManifestResourceNames().Where(n => n.StartsWith(Prefix, StringComparison.Ordinal)).Order(StringComparer.Ordinal)
            .Select(name => (name[Prefix.Length..], (Func<Stream>)(() => asm.GetManifestResourceStream(name)!)));
        return Load(files, log);
    }

    /// <summary>The usable maps of <paramref name="files"/> (name, opener) in order; each damaged one is logged and skipped.</summary>
    public static List<MapLayout> Load(IEnumerable<(string Name, Func<Stream> Open)> files, Action<string> log)
    {
        var maps = new List<MapLayout>();
        foreach (var (name, open) in files)
        {
            using var stream = open();
            if (TryRead(stream, out var map, out var problem)) maps.Add(map);
            else log($"Map {name} skipped: {problem}");
        }
        return maps;
    }

    /// <summary>Reads a map file, refusing one above <see cref="MaxFileBytes"/> before reading it.</summary>
    public static bool TryRead(Stream stream, out MapLayout map, out string problem)
    {
        map = new MapLayout();
        if (stream.CanSeek && stream.Length > MaxFileBytes)
        {
            problem = $"file of {stream.Length} bytes is larger than a map can be";
            return false;
        }
        var text = new char[MaxFileBytes + 1];
        using var reader = new StreamReader(stream);
        int read = reader.ReadBlock(text, 0, text.Length);
        if (read > MaxFileBytes)
        {
            problem = "file is larger than a map can be";
            return false;
        }
        return TryRead(new string(text, 0, read), out map, out problem);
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
