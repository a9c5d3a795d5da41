using System.Runtime.InteropServices;

namespace Dunmarrow.Desktop.Hosting;

/// <summary>
/// Checks that a window can be opened before asking raylib for one: raylib crashes the process when the
/// X display is missing, so a refusal is turned into a clear message here instead.
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>True when the window can be attempted; otherwise <paramref name="problem"/> says why not.</summary>
    public static bool CanOpenWindow(out string problem)
    {
        problem = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return true;
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            problem = string.IsNullOrEmpty(Environment.GetEnvironmentVariable("WAYLAND_DISPLAY"))
                ? "no display is set (DISPLAY is empty)"
                : "the window needs X11 or XWayland, and DISPLAY is empty";
            return false;
        }
        try
        {
            nint handle = XOpenDisplay(0);
            if (handle == 0)
            {
                problem = $"the X display {display} cannot be opened (is the X server running?)";
                return false;
            }
            bool gl;
            try
            {
                gl = GlxQueryExtension(handle, out _, out _) != 0;
            }
            finally
            {
                _ = XCloseDisplay(handle);
            }
            if (!gl)
            {
                problem = $"the X display {display} offers no OpenGL (GLX)";
                return false;
            }
            return true;
        }
        catch (DllNotFoundException e)
        {
            problem = $"a system library is missing ({e.Message}); install the X11 and Mesa OpenGL libraries";
            return false;
        }
        catch (EntryPointNotFoundException e)
        {
            problem = $"a system library is unusable ({e.Message})";
            return false;
        }
    }

    /// <summary>
    /// True when the current OpenGL context renders in software (llvmpipe and friends), where multisampling
    /// costs more than the frame budget. Needs a window.
    /// </summary>
    public static bool IsSoftwareRenderer(out string renderer)
    {
        renderer = "";
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return false;
        try
        {
            renderer = Marshal.PtrToStringAnsi(GlGetString(GlRenderer)) ?? "";
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return false;
        }
        return renderer.Contains("llvmpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("softpipe", StringComparison.OrdinalIgnoreCase)
            || renderer.Contains("software", StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>Samples per pixel of the current window's frame buffer (0 without multisampling); -1 when unknown. Needs a window.</summary>
    public static int Samples()
    {
        if (!OperatingSystem.IsLinux() && !OperatingSystem.IsFreeBSD()) return -1;
        try
        {
            GlGetIntegerv(GlSamples, out int samples);
            return samples;
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return -1;
        }
    }

    private const int GlRenderer = 0x1F01;
    private const int GlSamples = 0x80A9;

    [LibraryImport("libGL.so.1", EntryPoint = "glGetString")]
    private static partial nint GlGetString(int name);

    [LibraryImport("libGL.so.1", EntryPoint = "glGetIntegerv")]
    private static partial void GlGetIntegerv(int name, out int value);

    [LibraryImport("libX11.so.6")]
    private static partial nint XOpenDisplay(nint name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(nint display);

    [LibraryImport("libGL.so.1", EntryPoint = "glXQueryExtension")]
    private static partial int GlxQueryExtension(nint display, out int errorBase, out int eventBase);
}
