namespace Dunmarrow.Engine.UI;

/// <summary>
/// A filled shape or a picture covering the element's rectangle: a colour, rounded corners, an outline,
/// a partial fill (bars, cooldown sweeps) and an optional texture the desktop looks up by key.
/// </summary>
public sealed class Image : Graphic
{
    private float fillAmount = 1;

    public ImageShape Shape { get; set; }

    /// <summary>Corner rounding in canvas units, for rectangles.</summary>
    public float CornerRadius { get; set; }

    public Color OutlineColor { get; set; } = Color.Clear;

    /// <summary>Outline thickness in canvas units; 0 draws none.</summary>
    public float OutlineWidth { get; set; }

    public FillMethod Fill { get; set; }

    public float FillAmount
    {
        get => fillAmount;
        set => fillAmount = float.IsFinite(value) ? Math.Clamp(value, 0, 1) : 0;
    }

    /// <summary>Fills from the right, the top, or anticlockwise instead.</summary>
    public bool FillFromEnd { get; set; }

    /// <summary>
    /// Name of a texture the desktop has been given (icons, previews); the image's colour tints it.
    /// Null, or a name the desktop does not know, draws the plain shape.
    /// </summary>
    public string? TextureKey { get; set; }

    /// <summary>A texture made by code (a map preview); it wins over <see cref="TextureKey"/>.</summary>
    public Rendering.TextureData? Texture { get; set; }

    /// <summary>Keeps the texture's width-to-height ratio inside the rectangle instead of stretching it.</summary>
    public bool PreserveAspect { get; set; }
}
