using System.Text.Json;
using System.Text.Json.Serialization;

namespace Dunmarrow.Contracts.Errors;

/// <summary>The JSON form of every contract: camel-case names, enums by name.</summary>
public static class ContractJson
{
    public static readonly JsonSerializerOptions Options = new(JsonSerializerDefaults.Web) { Converters = { new JsonStringEnumConverter() } };
}
