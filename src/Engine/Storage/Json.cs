using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dunmarrow.Engine.Storage;

/// <summary>The game's JSON: compact, pure ASCII, public fields included, keys in field order.</summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Every character outside ASCII (and the few HTML-sensitive ones) is written as \uXXXX, so the text
        // is pure ASCII and survives channels that carry only ASCII, such as the connection payload.
        Encoder = JavaScriptEncoder.Default,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads JSON; throws <see cref="JsonException"/> on text that is not a <typeparamref name="T"/>.</summary>
    public static T FromJson<T>(string text) =>
        JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("null document");
}
