using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>Places the shown ones of its buttons in reading order on a grid, so hidden buttons leave no holes.</summary>
public sealed class ButtonGrid : Component
{
    public List<Button> buttons = [];
    public int columns = 2;
    public Vector2 origin;
    public Vector2 cell;
    public Vector2 gap;

    protected override void LateUpdate()
    {
        int i = 0;
        foreach (var button in buttons)
        {
            if (!button.GameObject.ActiveSelf || button.GetComponent<RectTransform>() is not { } rect) continue;
            rect.AnchoredPosition = new Vector2(origin.X + i % columns * (cell.X + gap.X), origin.Y - i / columns * (cell.Y + gap.Y));
            i++;
        }
    }
}
