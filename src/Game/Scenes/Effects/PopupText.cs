using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Objects;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>
/// A floating damage number: a centred world label. Only the shooter's phone shows one, so it is drawn above
/// the darkness and stays readable as it floats out of the view cone.
/// </summary>
public static class PopupText
{
    public static Template Template() => new("DamagePopup", Build);

    private static void Build(GameObject root)
    {
        var label = root.AddComponent<TextLabel>();
        label.SortingLayer = SortingLayer.Overhead;
        label.OrderInLayer = 1000;
        label.Size = 0.42f;
        label.Color = Color.White;
        var popup = root.AddComponent<DamagePopup>();
        popup.label = label;
        popup.TextSize = label.Size;
    }
}
