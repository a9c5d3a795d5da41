/*
 * Converts colours both ways; ToEngine divides each byte by 255, so 255 becomes 1.
 */
namespace Dunmarrow.Desktop.Ui;

internal static class ColorConversion
{
    public static Raylib_cs.Color ToRaylib(this Engine.Color c) => new(c.R8, c.G8, c.B8, c.A8);

    public static Engine.Color ToEngine(this Raylib_cs.Color c) => new(c.R / 255f, c.G / 255f, c.B / 255f, c.A / 255f);
}
