using Dunmarrow.Engine;

namespace Dunmarrow.Game.UI;

/// <summary>
/// What the game asks of the display: frame-rate cap, vertical sync, keeping the screen awake, the window
/// mode and size. One per world; the desktop applies it whenever <see cref="Version"/> changes.
/// </summary>
public sealed class DisplaySettings
{
    private int targetFrameRate = 60;
    private bool vSync = true;
    private bool keepScreenOn;
    private WindowMode windowMode;
    private int width = DefaultWidth;
    private int height = DefaultHeight;

    public const int DefaultWidth = 1280;
    public const int DefaultHeight = 720;

    /// <summary>Frames per second the host aims for; 0 or less leaves the rate uncapped.</summary>
    public int TargetFrameRate { get => targetFrameRate; set { targetFrameRate = value; Version++; } }

    public bool VSync { get => vSync; set { vSync = value; Version++; } }

    /// <summary>Whether the screen should stay awake; a host with no way to hold it awake leaves it to the system.</summary>
    public bool KeepScreenOn { get => keepScreenOn; set { keepScreenOn = value; Version++; } }

    public WindowMode WindowMode { get => windowMode; set { windowMode = value; Version++; } }

    /// <summary>The window's size while windowed, and the screen mode's in fullscreen; borderless takes the monitor's.</summary>
    public (int Width, int Height) Resolution
    {
        get => (width, height);
        set { (width, height) = value; Version++; }
    }

    public int Version { get; private set; }

    /// <summary>The world's settings, made on first use.</summary>
    public static DisplaySettings Of(World world)
    {
        if (world.Instances.Get<DisplaySettings>() is { } s) return s;
        s = new DisplaySettings();
        world.Instances.Set(s);
        return s;
    }
}
