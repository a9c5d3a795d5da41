using System.Numerics;
using Dunmarrow.Engine;
using Raylib_cs;

namespace Dunmarrow.Desktop.Ui;

/// <summary>Draws a world's UI and text, and feeds it mouse, keyboard and gamepad input.</summary>
public sealed class UiLayer : IDisposable
{
    private readonly FontSet fonts;
    private readonly FontTextMeasurer measurer;
    private readonly TextPainter painter;
    private readonly UiRenderer renderer;
    private readonly DeviceInput devices = new();
    private readonly RaylibClipboard clipboard = new();
    private readonly WorldTextCache worldText;
    private readonly Dictionary<string, Texture2D> textures = new(StringComparer.Ordinal);
    private readonly HashSet<string> missingTextures = new(StringComparer.Ordinal);
    private World? lastWorld;
    private MouseCursor cursor = MouseCursor.Default;
    private bool fontProblemLogged;

    /// <summary>Loads the fonts; call after the window exists.</summary>
    public UiLayer()
        : this(Path.Combine(AppContext.BaseDirectory, "Content", "Fonts"))
    {
    }

    /// <summary>Loads the fonts from a folder; call after the window exists.</summary>
    public UiLayer(string fontFolder)
    {
        fonts = new FontSet(fontFolder);
        measurer = new FontTextMeasurer(fonts);
        painter = new TextPainter(fonts, measurer);
        renderer = new UiRenderer(painter, Resolve, generatedTextures.Get);
        worldText = new WorldTextCache(measurer);
    }

    private readonly Drawing.TextureCache generatedTextures = new();

    /// <summary>Finds textures for images by key when they were not registered here (the world renderer's).</summary>
    public Func<string, Texture2D?>? TextureResolver { get; set; }

    /// <summary>Makes a texture available to images whose texture key is <paramref name="key"/>.</summary>
    public void RegisterTexture(string key, Texture2D texture) => textures[key] = texture;

    /// <summary>Maps this frame's devices onto the world's touches, keys and bindings.</summary>
    public void PollInput(World world, int windowWidth, int windowHeight)
    {
        Attach(world, windowWidth, windowHeight);
        UpdateCursorCapture(world);
        devices.Poll(world.Input);
        if (world.Input.Actions is { } map) BindingMapper.Apply(world.Input, map, cursorCaptured, world.Time.DeltaTime);
    }

    private bool cursorCaptured;

    /// <summary>
    /// Holds the mouse in the window while the game asks for it (turning by mouse motion) and frees it
    /// for panels and menus. A free pointer resting on a button keeps it free until it moves off, so a
    /// click meant for the button (the scoreboard's, as the match opens) is not turned into a shot.
    /// </summary>
    private void UpdateCursorCapture(World world)
    {
        bool want = world.Input.PointerCaptureRequested && Raylib.IsWindowFocused()
            && (cursorCaptured || world.Ui.Hovered is not Engine.UI.Button);
        devices.PointerCaptured = want;
        if (want == cursorCaptured) return;
        cursorCaptured = want;
        if (want) Raylib.DisableCursor();
        else Raylib.EnableCursor();
    }

    /// <summary>Draws every UI canvas of the world, scaled from 1280×720 to the window.</summary>
    public void Draw(World world, int windowWidth, int windowHeight)
    {
        Attach(world, windowWidth, windowHeight);
        using (world.Enter()) world.Ui.UpdateLayout();
        renderer.Draw(world.Ui);
        generatedTextures.EndFrame();
        ShowCursorFor(world.Ui.Hovered);
    }

    /// <summary>Draws one line of world-space text centred on a screen point, with a halo of <paramref name="outline"/> when it is not clear.</summary>
    public void DrawLabel(string text, Vector2 screenCentre, float fontSize, Raylib_cs.Color color, Raylib_cs.Color outline = default)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0) || color.A == 0) return;
        var layout = worldText.Get(text, fontSize);
        var topLeft = screenCentre - new Vector2(layout.Width, layout.Height) / 2;
        if (outline.A > 0)
        {
            // Four copies a little off each corner: a halo that keeps the letters apart from the floor.
            float d = MathF.Max(1, fontSize / 14);
            var halo = outline.ToEngine();
            for (int i = 0; i < 4; i++)
                painter.Draw(layout, topLeft + new Vector2(i % 2 == 0 ? -d : d, i < 2 ? -d : d), Vector2.One, halo, Engine.Color.White, 1);
        }
        painter.Draw(layout, topLeft, Vector2.One, color.ToEngine(), Engine.Color.White, 1);
    }

    /// <summary>The box a world-space text takes on screen at this size.</summary>
    public Vector2 MeasureLabel(string text, float fontSize)
    {
        if (string.IsNullOrEmpty(text) || !(fontSize > 0)) return Vector2.Zero;
        var layout = worldText.Get(text, fontSize);
        return new Vector2(layout.Width, layout.Height);
    }

    public void Dispose()
    {
        generatedTextures.Dispose();
        fonts.Dispose();
    }

    private void Attach(World world, int width, int height)
    {
        world.Ui.ScreenSize = new Vector2(width, height);
        world.Ui.TextMeasurer = measurer;
        world.Input.Clipboard = clipboard;
        lastWorld = world;
        if (!fontProblemLogged && fonts.Problem is { } problem)
        {
            world.Log.Write(problem);
            fontProblemLogged = true;
        }
    }

    /// <summary>A hand over what can be pressed, a text cursor over a field.</summary>
    private void ShowCursorFor(Engine.UI.Selectable? hovered)
    {
        var want = hovered switch
        {
            Engine.UI.InputField => MouseCursor.IBeam,
            null => MouseCursor.Default,
            _ => MouseCursor.PointingHand,
        };
        if (want == cursor) return;
        cursor = want;
        Raylib.SetMouseCursor(want);
    }

    private Texture2D? Resolve(string key)
    {
        if (textures.TryGetValue(key, out var t)) return t;
        if (TextureResolver?.Invoke(key) is { } found) return found;
        if (missingTextures.Add(key)) lastWorld?.Log.Write($"UI texture \"{key}\" is not loaded; drawing the plain shape");
        return null;
    }
}
