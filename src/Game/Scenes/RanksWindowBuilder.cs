/*
 * Builds the window of the rank ladder and stores its root, list content, close button and row
 * template in MainSceneRefs. Build makes no rows itself: BuildRow goes to the template, which
 * turns an empty root object into a row with a badge and two text cells. Opening the window and
 * filling the rows is left to the users of those references.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>The ladder of the 30 army ranks, <c>RanksMainCanvas</c>: a badge, the name and the band of points per row.</summary>
public static class RanksWindowBuilder
{
    public static readonly Vector2 Size = new(640, 620);
    public const float RowHeight = 44;

    public static void Build(World world, MainSceneRefs refs)
    {
        var window = MenuWindowBuilder.Build(world, "RanksMainCanvas", "ARMY RANKS", Size);
        var hint = MenuTheme.Hint(window.Panel, "RanksHint", "From Trainee to General of the Army. Yours is in yellow.", 88);
        hint.WordWrap = false;
        refs.RanksMainCanvas = window.Root;
        refs.RanksCanvas = MenuWindowBuilder.List(window.Panel, 124, 24).GameObject;
        refs.RanksCloseButton = window.Close;
        refs.RanksRowTemplate = new Template("RanksRowTemplate", BuildRow);
    }

    /// <summary>
    /// Adds the RectTransform first, as the badge and the cells are placed as its children.
    /// </summary>
    private static void BuildRow(GameObject root)
    {
        var row = root.AddComponent<RectTransform>().Row(0, RowHeight);
        var back = root.AddComponent<Image>();
        back.Color = MenuTheme.Well;
        back.CornerRadius = 6;
        back.RaycastTarget = false;
        // The badge spans 10 to 44 from the left, so the name cell's inset of 56 leaves a gap of
        // 12. At 34 high it has 5 to spare above and below in a row of 44.
        var badge = Ui.Image(row, "SB_Badge", Color.White).Place(Alignment.Left, new Vector2(10, 0), new Vector2(34, 34));
        badge.PreserveAspect = true;
        badge.RaycastTarget = false;
        // The two cells meet at 0.68 of the width; move both numbers together or they overlap or
        // leave a hole.
        MenuWindowBuilder.Cell(row, "SB_Ranks", 0, 0.68f, Alignment.Left, 20, bold: true, left: 56);
        var band = MenuWindowBuilder.Cell(row, "SB_Points", 0.68f, 1, Alignment.Right, 19);
        band.Color = UiTheme.TextDim;
    }
}
