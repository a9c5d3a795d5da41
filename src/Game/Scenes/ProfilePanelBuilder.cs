/*
 * Lays out the profile card from top to bottom and stores the controls that change later in
 * MainSceneRefs. Build creates the card and runs four steps, which share no state but the card and
 * the references: rank, name, statistics and buttons. Their vertical positions are fixed numbers
 * measured from the card's top, so making one section taller means moving those below it and
 * adjusting Height. Texts are empty or "0" here and no click is wired.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The profile card of the menu: the army rank with its badge, the points towards the next rank with a
/// bar, the in-game name with its save button, the identifier, the statistics, and the buttons to the
/// ladder, the offline ranking and the perk shop.
/// </summary>
public static class ProfilePanelBuilder
{
    /// <summary>
    /// The sections take 22 to 152, 160 to 274, 286 to 402 and 420 to 476, which leaves 24 below
    /// the buttons.
    /// </summary>
    public const float Height = 500;
    private const float Pad = 28;
    private static readonly Color BarBack = new(1, 1, 1, 0.1f);

    public static void Build(Component parent, float fromTop, MainSceneRefs refs)
    {
        var card = Ui.Panel(parent, "ProfileCard").Row(fromTop, Height);
        MenuTheme.TopAccent(card);
        BuildRank(card, refs);
        BuildName(card, refs);
        BuildStats(card, refs);
        BuildButtons(card, refs);
    }

    private static void BuildRank(Image card, MainSceneRefs refs)
    {
        var badge = Ui.Image(card, "ProfileRankBadge", Color.White).Place(Alignment.TopLeft, new Vector2(Pad, -22), new Vector2(76, 76));
        badge.PreserveAspect = true;
        // The lowest rank's badge stands in so that the image has a texture from the start.
        badge.Texture = ProfileIcons.Badge(0);
        refs.ProfileRankBadge = badge;
        Small(card, "RankCaption", "ARMY RANK", 22, 120, Pad, UiTheme.Accent);
        var rank = Ui.Label(card, "ProfileRank", "", 23, Alignment.TopLeft, bold: true).Row(42, 32, 120, Pad);
        rank.WordWrap = false;
        rank.Overflow = TextOverflow.Ellipsis;
        refs.ProfileRank = rank;
        Small(card, "PointsCaption", "POINTS", 82, 120, 260, UiTheme.Accent);
        var points = Ui.Label(card, "ProfileRankPoints", "", 20, Alignment.TopRight, bold: true).Row(78, 26, 250, Pad);
        points.WordWrap = false;
        refs.ProfileRankPoints = points;

        var back = Ui.Image(card, "ProfileRankBar", BarBack).Row(112, 12, Pad, Pad);
        back.CornerRadius = 6;
        // A child of the bar's back that covers it fully; with the horizontal fill mode, progress
        // is shown by the fill and not by resizing the image.
        var fill = Ui.Image(back, "ProfileRankProgress", UiTheme.Accent).Stretch();
        fill.CornerRadius = 6;
        fill.Fill = FillMethod.Horizontal;
        refs.ProfileRankProgress = fill;
        Small(card, "HighCaption", "HIGHEST POINTS", 132, Pad, 330, MenuTheme.Muted);
        var high = Ui.Label(card, "ProfileRankPointsHigh", "", 15, Alignment.TopRight, bold: true).Row(132, 20, 330, Pad);
        high.Color = UiTheme.TextDim;
        refs.ProfileRankPointsHigh = high;
    }

    private static void BuildName(Image card, MainSceneRefs refs)
    {
        MenuTheme.Caption(card, "NameCaption", "IGN", 160, Pad, Pad);
        // The right inset of 150 leaves room for the save button, which takes 28 + 110 = 138 from
        // the right edge, and a gap of 12.
        refs.NameUI = Ui.InputField(card, "NameUI", "Type your name", ContentType.Standard, MenuBuilder.NameLimit).Row(188, 56, Pad, 150);
        refs.SaveNameButton = Ui.Button(card, "SaveNameButton", "SAVE").Place(Alignment.TopRight, new Vector2(-Pad, -188), new Vector2(110, 56));
        var id = Ui.Label(card, "PlayerID", "", 15, Alignment.TopLeft).Row(254, 20, Pad + 34, Pad);
        id.Color = UiTheme.TextDim;
        id.WordWrap = false;
        refs.PlayerID = id;
        Small(card, "IdCaption", "ID", 254, Pad, 400, MenuTheme.Muted);
    }

    private static void BuildStats(Image card, MainSceneRefs refs)
    {
        var grid = Ui.Image(card, "ProfileStats", MenuTheme.Well).Row(286, 116, Pad, Pad);
        grid.CornerRadius = UiTheme.CornerRadius * 0.8f;
        // These captions, the names below and the tuple at the end of the method are matched by
        // position. Reordering one of them alone would put a figure under the wrong caption.
        string[] captions = ["MATCHES", "WINS", "MVP", "SEASON", "BEST KILLS", "DEATHS"];
        string[] names = ["ProfileMatches", "ProfileWins", "ProfileMvp", "ProfileSeason", "ProfileKillsHigh", "ProfileDeaths"];
        var labels = new Label[6];
        for (int i = 0; i < 6; i++)
        {
            // Three columns by two rows, with anchor y counted from the bottom, so the first three
            // cells take the upper half. For i = 4 the cell spans x 1/3 to 2/3 and y 0 to 0.5: the
            // middle of the lower row, "BEST KILLS".
            var cell = Ui.Element(grid, names[i] + "Cell").Anchor(new Vector2(i % 3 / 3f, i < 3 ? 0.5f : 0), new Vector2((i % 3 + 1) / 3f, i < 3 ? 1 : 0.5f));
            // Zero offsets make the cell exactly its anchor rectangle, 58 high in the grid of 116.
            // The number and its caption are inset against that height.
            cell.OffsetMin = cell.OffsetMax = Vector2.Zero;
            labels[i] = Ui.Label(cell, names[i], "0", 24, Alignment.Center, bold: true).Stretch(4, 4, 4, 22);
            var caption = Ui.Label(cell, "Caption", captions[i], 13, Alignment.Center, bold: true).Stretch(4, 34, 4, 4);
            caption.Color = UiTheme.TextDim;
        }
        (refs.ProfileMatches, refs.ProfileWins, refs.ProfileMvp, refs.ProfileSeason, refs.ProfileKillsHigh, refs.ProfileDeaths) =
            (labels[0], labels[1], labels[2], labels[3], labels[4], labels[5]);
    }

    private static void BuildButtons(Image card, MainSceneRefs refs)
    {
        // This 500 is the card's expected width, not the Height constant of the same value. (500 -
        // 56 - 20) / 3 is about 141.3, and the third button then ends at 472, a padding short of
        // the edge. The card takes its width from its parent, so a parent of another width needs a
        // change here.
        float width = (500 - 2 * Pad - 2 * 10) / 3f;
        Button At(string name, string text, int i) =>
            Ui.Button(card, name, text).Place(Alignment.TopLeft, new Vector2(Pad + i * (width + 10), -420), new Vector2(width, 56));
        refs.RanksButton = At("RanksButton", "RANKS", 0);
        refs.OfflineRankingButton = At("OfflineRankingButton", "RANKING", 1);
        refs.PerksButton = At("PerksButton", "PERKS", 2);
        foreach (var b in new[] { refs.RanksButton, refs.OfflineRankingButton, refs.PerksButton })
            b.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 20;
    }

    /// <summary>
    /// The left and right arguments are insets from the card's edges, not positions: left 120 and
    /// right 260 on a card 500 wide give a caption from 120 to 240.
    /// </summary>
    private static void Small(Component card, string name, string text, float fromTop, float left, float right, Color color, Alignment alignment = Alignment.TopLeft)
    {
        var label = Ui.Label(card, name, text, 14, alignment, bold: true).Row(fromTop, 20, left, right);
        label.Color = color;
        label.WordWrap = false;
    }
}
