using System.Text.Json.Serialization;

namespace Dunmarrow.Engine.Storage;

[JsonSourceGenerationOptions(WriteIndented = true)]
[JsonSerializable(typeof(PreferencesFile))]
internal sealed partial class EngineJsonContext : JsonSerializerContext;
