using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.General;

/// <summary>One look of a switch icon: its colour and the picture it tints.</summary>
public sealed record SwitchIcon(Color Color, TextureData? Picture = null)
{
    public void ShowOn(Image? image)
    {
        if (image is null) return;
        image.Color = Color;
        image.Texture = Picture;
    }
}
