/*
 * Carries a map's colours as text and turns them into engine colours on demand. Parse falls back
 * to white without reporting anything, so a bad colour is only named when Problem is asked.
 */
using System.Text.Json.Serialization;
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Scenes.Maps;

/// <summary>The colours that give a map its own look, as "#RRGGBB" texts.</summary>
public sealed class MapPalette
{
    [JsonPropertyName("floor")] public string Floor { get; set; } = "#4B5157";
    [JsonPropertyName("floorDetail")] public string FloorDetail { get; set; } = "#434950";
    [JsonPropertyName("line")] public string Line { get; set; } = "#C9B458";
    [JsonPropertyName("wall")] public string Wall { get; set; } = "#A3A9AE";
    [JsonPropertyName("wallShade")] public string WallShade { get; set; } = "#5F656B";
    [JsonPropertyName("obstacle")] public string Obstacle { get; set; } = "#8C6E45";
    [JsonPropertyName("obstacleShade")] public string ObstacleShade { get; set; } = "#5A4630";

    public static Color Parse(string hex) => Color.TryParseHex(hex, out var c) ? c : Color.White;

    public string? Problem()
    {
        // A colour written as null in the file replaces its default, so null can arrive here. A
        // new colour property has to be added to this list to be checked.
        foreach (var hex in new[] { Floor, FloorDetail, Line, Wall, WallShade, Obstacle, ObstacleShade })
            if (!Color.TryParseHex(hex ?? "", out _)) return $"bad colour '{hex}'";
        return null;
    }
}
