using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Scenes.Maps;

namespace Dunmarrow.Game.Objects;

/// <summary>One playable map: its id and name, the template that builds it and its preview picture.</summary>
public sealed class MapInfo(string mapId, string mapName, Template mapTemplate, TextureData mapPreview)
{
    public string mapId { get; } = mapId;
    public string mapName { get; } = mapName;
    public Template mapTemplate { get; } = mapTemplate;
    public TextureData mapPreview { get; } = mapPreview;

    public static MapInfo From(MapLayout layout) =>
        new(layout.MapId, layout.MapName, MapBuilder.TemplateFor(layout), MapTextures.Preview(layout));
}
