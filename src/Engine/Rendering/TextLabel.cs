using System.Numerics;

namespace Dunmarrow.Engine.Rendering;

/// <summary>
/// One line of text in the world (a name over a soldier), kept upright whatever the object's turn. It lies
/// under the darkness by default, so a name never gives away a soldier the player cannot see.
/// </summary>
public sealed class TextLabel : Renderer
{
    public TextLabel()
    {
        SortingLayer = SortingLayer.Effects;
        OrderInLayer = 100;
    }

    public string Text { get; set; } = "";

    /// <summary>Letter height in world units.</summary>
    public float Size { get; set; } = 0.4f;

    public Color Color { get; set; } = Color.White;

    /// <summary>A halo drawn around the letters so they read on any floor; clear draws none.</summary>
    public Color Outline { get; set; } = Color.Clear;

    /// <summary>While its object is on screen, the text is moved inside the screen's edge rather than cut by it.</summary>
    public bool KeepOnScreen { get; set; }

    /// <summary>From the object's position to the text's centre, in world units, not turned with the object.</summary>
    public Vector2 Offset { get; set; }

    public Vector2 WorldCentre => Transform.Position + Offset;
}
