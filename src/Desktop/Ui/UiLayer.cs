using System.Numerics;
using Dunmarrow.Engine;

namespace Dunmarrow.Desktop.Ui;

/// <summary>Draws a world's UI and text, and feeds it mouse, keyboard and gamepad input.</summary>
public sealed class UiLayer : IDisposable
{
    /// <summary>Loads the fonts; call after the window exists.</summary>
    public UiLayer()
    {
    }

    /// <summary>Maps this frame's devices onto the world's touches, keys and bindings.</summary>
    public void PollInput(World world, int windowWidth, int windowHeight)
    {
    }

    /// <summary>Draws every UI canvas of the world, scaled from 1280×720 to the window.</summary>
    public void Draw(World world, int windowWidth, int windowHeight)
    {
    }

    /// <summary>Draws one line of world-space text centred on a screen point.</summary>
    public void DrawLabel(string text, Vector2 screenCentre, float fontSize, Raylib_cs.Color color)
    {
    }

    public void Dispose()
    {
    }
}
