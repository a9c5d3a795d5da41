/*
 * Holds settings in three dictionaries, one per value type, and mirrors them to a JSON file. The
 * constructor loads that file once; after that the getters answer from memory alone, while each
 * set or delete changes memory first and then rewrites the complete file. A file that is too large
 * or can't be parsed is kept under a ".damaged" name and the store starts empty.
 */
using System.Text.Json;
using Dunmarrow.Engine.Diagnostics;

namespace Dunmarrow.Engine.Storage;

/// <summary>Integer, float and text values by key, written whole and atomically after each change.</summary>
public sealed class Preferences
{
    /// <summary>Far above any real preferences; a larger file is damaged and is not read at all.</summary>
    public const long MaxFileBytes = 1024 * 1024;

    /// <summary>
    /// Null keeps the values in memory only: Load and Save both return at once.
    /// </summary>
    private readonly string? path;
    private readonly DebugLog log;
    private PreferencesFile data = new();

    public Preferences(string? path, DebugLog log)
    {
        this.path = path;
        this.log = log;
        Load();
    }

    /// <summary>
    /// Each getter looks only in its own dictionary, so a key stored as another type yields the
    /// default: after SetFloat("a", 1.5f), GetInt("a") returns 0.
    /// </summary>
    public int GetInt(string key, int defaultValue = 0) => data.Ints.GetValueOrDefault(key, defaultValue);
    public float GetFloat(string key, float defaultValue = 0) => data.Floats.GetValueOrDefault(key, defaultValue);
    public string GetString(string key, string defaultValue = "") => data.Strings.GetValueOrDefault(key, defaultValue);

    public bool HasKey(string key) =>
        data.Ints.ContainsKey(key) || data.Floats.ContainsKey(key) || data.Strings.ContainsKey(key);

    /// <summary>
    /// The key is removed from all three dictionaries first, so setting it under a new type leaves
    /// no stale value for another getter to find.
    /// </summary>
    public void SetInt(string key, int value) { Remove(key); data.Ints[key] = value; Save(); }
    public void SetFloat(string key, float value) { Remove(key); data.Floats[key] = value; Save(); }
    public void SetString(string key, string value) { Remove(key); data.Strings[key] = value; Save(); }

    public void DeleteKey(string key) { Remove(key); Save(); }

    public void DeleteAll() { data = new(); Save(); }

    private void Remove(string key)
    {
        data.Ints.Remove(key);
        data.Floats.Remove(key);
        data.Strings.Remove(key);
    }

    private void Load()
    {
        if (path is null || !File.Exists(path)) return;
        if (SetAsideIfOversized(path)) return;
        try
        {
            // A file holding just the JSON literal null deserializes to null, hence the fallback.
            data = JsonSerializer.Deserialize(File.ReadAllText(path), EngineJsonContext.Default.PreferencesFile) ?? new();
            // An explicit null for a property in the file overrides its initializer, and the
            // getters would then throw.
            data.Ints ??= [];
            data.Floats ??= [];
            data.Strings ??= [];
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            data = new();
            // Keep the damaged file aside so nothing is lost, then go on with defaults.
            try { File.Copy(path, path + ".damaged", overwrite: true); } catch (IOException) { }
            log.Write($"Preferences file damaged, using defaults: {e.Message}");
        }
    }

    /// <summary>An oversized file is moved aside whole (nothing lost, nothing read) and the defaults are used.</summary>
    private bool SetAsideIfOversized(string file)
    {
        long length;
        try
        {
            // The size is checked before any text is read; a file of exactly MaxFileBytes is still
            // accepted.
            length = new FileInfo(file).Length;
            if (length <= MaxFileBytes) return false;
            File.Move(file, file + ".damaged", overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Preferences file unreadable, using defaults: {e.Message}");
            // True tells Load to skip reading, even though the file could not be measured or
            // moved.
            return true;
        }
        log.Write(string.Create(System.Globalization.CultureInfo.InvariantCulture, $"Preferences file damaged, using defaults: {length:N0} bytes is more than preferences ever take"));
        return true;
    }

    private void Save()
    {
        if (path is null) return;
        try
        {
            // Writing beside the real file and then moving over it leaves the previous file in
            // place if the write fails. The new values stay in memory, and the next change writes
            // them all again.
            var tmp = path + ".tmp";
            File.WriteAllText(tmp, JsonSerializer.Serialize(data, EngineJsonContext.Default.PreferencesFile));
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            log.Write($"Preferences not saved: {e.Message}");
        }
    }
}

internal sealed class PreferencesFile
{
    public Dictionary<string, int> Ints { get; set; } = [];
    public Dictionary<string, float> Floats { get; set; } = [];
    public Dictionary<string, string> Strings { get; set; } = [];
}
