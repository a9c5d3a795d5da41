using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// A window of the menu: its own canvas above the menu, a dimmer that keeps clicks and Tab inside, a
/// panel in the middle with a heading and a close button. Hidden until opened.
/// </summary>
public static class MenuWindowBuilder
{
    public const int SortOrder = 40;
    public const int PopUpSortOrder = 45;
    public static readonly Color Opaque = new(0.035f, 0.04f, 0.05f, 1);

    public sealed record Window(GameObject Root, Image Panel, Button Close);

    public static Window Build(World world, string name, string title, Vector2 size, int sortOrder = SortOrder)
    {
        var canvas = Ui.Canvas(world, name + "Canvas", sortOrder);
        var root = Ui.Overlay(canvas, name);
        var panel = Ui.Panel(root, name + "Panel").Place(Alignment.Center, Vector2.Zero, size);
        panel.Color = Opaque;
        MenuTheme.TopAccent(panel);
        MenuTheme.PanelHeading(panel, title);
        var close = Ui.Button(panel, "CloseButton", "CLOSE").Place(Alignment.TopRight, new Vector2(-24, -24), new Vector2(140, 52));
        close.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 20;
        root.GameObject.AddComponent<MenuWindow>().firstFocus = close;
        root.GameObject.SetActive(false);
        return new Window(root.GameObject, panel, close);
    }

    /// <summary>A clipped list under the heading whose rows the window's code places itself.</summary>
    public static RectTransform List(Component panel, float fromTop, float bottom)
    {
        var view = Ui.ScrollView(panel, "List").Stretch(24, fromTop, 24, bottom);
        var content = view.Content!;
        if (content.GetComponent<LayoutVertical>() is { } stack) stack.Enabled = false;
        return content;
    }

    /// <summary>A row label in a band of the row's width, from one share of it to another.</summary>
    public static Label Cell(RectTransform row, string name, float from, float to, Alignment alignment, float size = 19, bool bold = false, float left = 0)
    {
        var label = Ui.Label(row, name, "", size, alignment, bold).Anchor(new Vector2(from, 0), new Vector2(to, 1));
        label.Rect().OffsetMin = new Vector2(left, 0);
        label.Rect().OffsetMax = new Vector2(alignment == Alignment.Right ? -14 : -6, 0);
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        return label;
    }
}
