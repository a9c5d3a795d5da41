using System.Runtime.InteropServices;

namespace Dunmarrow.Desktop.Drawing;

/// <summary>
/// Hands what has been drawn so far to the GPU without waiting for it. A software renderer starts
/// rasterising only at a flush, so a flush in mid-frame lets its threads fill the first part of the
/// picture while this thread builds the rest. Where no GL library can be found it does nothing.
/// </summary>
internal static unsafe class GlFlush
{
    private static readonly delegate* unmanaged<void> Flush = Find();

    public static void Now()
    {
        if (Flush is null) return;
        Raylib_cs.Rlgl.DrawRenderBatchActive();
        Flush();
    }

    private static delegate* unmanaged<void> Find()
    {
        foreach (var name in LibraryNames())
            if (NativeLibrary.TryLoad(name, out var lib) && NativeLibrary.TryGetExport(lib, "glFlush", out var f))
                return (delegate* unmanaged<void>)f;
        return null;
    }

    private static string[] LibraryNames() =>
        OperatingSystem.IsWindows() ? ["opengl32.dll"]
        : OperatingSystem.IsMacOS() ? ["/System/Library/Frameworks/OpenGL.framework/OpenGL"]
        : ["libGL.so.1", "libGL.so", "libOpenGL.so.0"];
}
