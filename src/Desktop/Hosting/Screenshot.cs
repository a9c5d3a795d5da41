using Dunmarrow.Engine;
using Raylib_cs;

namespace Dunmarrow.Desktop.Hosting;

/// <summary>Saves what has been drawn so far this frame as a PNG file.</summary>
internal static class Screenshot
{
    public static bool Save(string path, World world)
    {
        try
        {
            var full = Path.GetFullPath(path);
            if (Path.GetDirectoryName(full) is { Length: > 0 } dir) Directory.CreateDirectory(dir);
            // The batch still holds the last shapes; draw them before reading the screen back.
            Rlgl.DrawRenderBatchActive();
            var image = Raylib.LoadImageFromScreen();
            bool ok = Raylib.ExportImage(image, full);
            Raylib.UnloadImage(image);
            world.Log.Write(ok ? $"Screenshot saved to {full}." : $"Screenshot could not be written to {full}.");
            if (!ok) Console.Error.WriteLine($"Dunmarrow could not write the screenshot {full}.");
            return ok;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            Console.Error.WriteLine($"Dunmarrow could not write the screenshot {path}: {e.Message}");
            return false;
        }
    }
}
