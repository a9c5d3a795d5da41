using System.Text.Encodings.Web;
using System.Text.Json;

namespace Dunmarrow.Engine.Storage;

/// <summary>The game's JSON: compact, public fields included, keys in field order.</summary>
public static class Json
{
    public static readonly JsonSerializerOptions Options = new()
    {
        IncludeFields = true,
        WriteIndented = false,
        // Text is written as it is (like 'é', not "\u00E9"); callers that need ASCII encode the result.
        Encoder = JavaScriptEncoder.UnsafeRelaxedJsonEscaping,
    };

    public static string ToJson<T>(T value) => JsonSerializer.Serialize(value, Options);

    /// <summary>Reads JSON; throws <see cref="JsonException"/> on text that is not a <typeparamref name="T"/>.</summary>
    public static T FromJson<T>(string text) =>
        JsonSerializer.Deserialize<T>(text, Options) ?? throw new JsonException("null document");
}
