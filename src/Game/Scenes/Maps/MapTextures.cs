using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Maps;

/// <summary>Textures generated from a map's palette: the tiled floor and the preview picture.</summary>
public static class MapTextures
{
    public const int FloorTexels = 64;

    /// <summary>One floor tile of 2×2 world units: speckled ground with a faint seam.</summary>
    public static TextureData Floor(MapLayout map, int seed)
    {
        var baseColor = MapPalette.Parse(map.Palette.Floor);
        var detail = MapPalette.Parse(map.Palette.FloorDetail);
        return TextureData.Generate(FloorTexels, FloorTexels, (x, y) =>
        {
            float n = Hash(x, y, seed);
            var c = Color.Lerp(baseColor, detail, n * n * 1.4f);
            if (x == 0 || y == 0) c = Color.Lerp(c, detail, 0.7f);
            return c;
        });
    }

    /// <summary>A top-down picture of the whole map for the menu and the loading screen.</summary>
    public static TextureData Preview(MapLayout map, int size = 128)
    {
        var floor = MapPalette.Parse(map.Palette.Floor);
        var wall = MapPalette.Parse(map.Palette.Wall);
        var obstacle = MapPalette.Parse(map.Palette.Obstacle);
        var accent = MapPalette.Parse(map.Palette.Line);
        var half = map.FloorSize / 2;
        return TextureData.Generate(size, size, (x, y) =>
        {
            // Texel rows run top down; the world's y runs up.
            var p = new System.Numerics.Vector2(
                -half.X + (x + 0.5f) / size * map.FloorSize.X,
                half.Y - (y + 0.5f) / size * map.FloorSize.Y);
            foreach (var post in map.AmmoPoints)
                if (System.Numerics.Vector2.Distance(post, p) < 0.35f) return accent;
            foreach (var s in map.Walls) if (MapGeometry.Distance(s, p) <= 0) return wall;
            foreach (var s in map.Obstacles) if (MapGeometry.Distance(s, p) <= 0) return obstacle;
            return Color.Lerp(floor, Color.Black, Hash(x, y, 7) * 0.15f);
        });
    }

    private static float Hash(int x, int y, int seed)
    {
        unchecked
        {
            uint h = (uint)(x * 374761393 + y * 668265263 + seed * 982451653);
            h = (h ^ (h >> 13)) * 1274126177;
            return ((h ^ (h >> 16)) & 0xFFFF) / 65535f;
        }
    }
}
