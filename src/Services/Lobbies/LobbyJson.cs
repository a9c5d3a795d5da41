/*
 * Converts a lobby's data map to and from the JSON text in its row.
 */
using System.Text.Json;
using System.Text.Json.Serialization;
using Dunmarrow.Contracts.Lobbies;

namespace Dunmarrow.Services.Lobbies;

/// <summary>The data map as stored in its lobby's row.</summary>
public static class LobbyJson
{
    /// <summary>
    /// Both directions share these options, and enums are written by name; changing them affects
    /// how rows already stored are read.
    /// </summary>
    private static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web) { Converters = { new JsonStringEnumConverter() } };

    public static string Write(IReadOnlyDictionary<string, DataEntry> data) => JsonSerializer.Serialize(data, Options);

    /// <summary>
    /// The JSON literal null gives an empty map.
    /// </summary>
    public static Dictionary<string, DataEntry> Read(string json) =>
        JsonSerializer.Deserialize<Dictionary<string, DataEntry>>(json, Options) ?? [];
}
