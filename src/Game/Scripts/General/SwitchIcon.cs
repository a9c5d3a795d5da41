using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.General;

/// <summary>One look of a switch icon: its colour and, when the desktop has one, a picture by key.</summary>
public sealed record SwitchIcon(Color Color, string? TextureKey = null)
{
    public void ShowOn(Image? image)
    {
        if (image is null) return;
        image.Color = Color;
        image.TextureKey = TextureKey;
    }
}
