using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>One scoreboard row: a background across the board and the name, kills and deaths labels.</summary>
public static class ScoreboardRowTemplate
{
    /// <summary>The rows' height while they fit; the board makes them smaller for a large match.</summary>
    public const float Height = 24;

    public static readonly Color Background = new(1, 1, 1, 0.07f);

    public static readonly Template Row = new("ScoreboardRow", go =>
    {
        var rect = go.AddComponent<RectTransform>();
        rect.AnchorMin = new Vector2(0, 1);
        rect.AnchorMax = new Vector2(1, 1);
        rect.Pivot = new Vector2(0.5f, 1);
        rect.SizeDelta = new Vector2(-16, Height);
        var image = go.AddComponent<Image>();
        image.Color = Background;
        image.CornerRadius = 4;
        image.RaycastTarget = false;
        Column(rect, "SB_Player", 0, ScoreboardWindowBuilder.NameEnd, Alignment.Left);
        Column(rect, "SB_Kills", ScoreboardWindowBuilder.NameEnd, ScoreboardWindowBuilder.KillsEnd, Alignment.Center);
        Column(rect, "SB_Deaths", ScoreboardWindowBuilder.KillsEnd, 1, Alignment.Center);
    });

    private static void Column(RectTransform row, string name, float from, float to, Alignment alignment)
    {
        var label = Ui.Label(row, name, "", 17, alignment, bold: name == "SB_Player").Anchor(new Vector2(from, 0), new Vector2(to, 1));
        label.Rect().OffsetMin = new Vector2(alignment == Alignment.Left ? 16 : 0, 0);
        label.Rect().OffsetMax = Vector2.Zero;
        label.WordWrap = false;
        label.Overflow = TextOverflow.Ellipsis;
        // A player's name is shown as typed, never read as markup.
        if (name == "SB_Player") label.RichText = false;
    }
}
