using System.Text;
using Dunmarrow.Engine.Storage;

namespace Dunmarrow.Game.NetWork;

/// <summary>What a joining phone sends with its connection request.</summary>
public sealed class ConnectionPayload
{
    public string password = "";
    public string playerName = "";

    /// <summary>The payload of a build (this one unless told) for a player name; commas are removed.</summary>
    public static ConnectionPayload For(string name, string build = BuildInfo.BuildDate) =>
        new() { password = build, playerName = name.Replace(",", "", StringComparison.Ordinal) };

    /// <summary>Compact JSON as ASCII bytes; the writer escapes what lies outside ASCII, so every name arrives whole.</summary>
    public byte[] ToBytes() => Encoding.ASCII.GetBytes(Json.ToJson(this));

    /// <summary>Reads a payload (an older copy's "?" for a letter outside ASCII reads as sent); false for bytes that are not one.</summary>
    public static bool TryParse(byte[]? bytes, out ConnectionPayload payload)
    {
        payload = new ConnectionPayload();
        if (bytes is null || bytes.Length == 0 || bytes.Length > MaxBytes) return false;
        try
        {
            var read = Json.FromJson<ConnectionPayload>(Encoding.ASCII.GetString(bytes));
            payload.password = read.password ?? "";
            payload.playerName = read.playerName ?? "";
            return true;
        }
        catch (System.Text.Json.JsonException)
        {
            return false;
        }
    }

    /// <summary>Far above any real payload; a larger one is not read at all.</summary>
    public const int MaxBytes = 1024;
}
