/*
 * Fills the profile panel from the statistics record and builds the ladder of army ranks. GetStats
 * writes the labels, progress bar and badge, and Start calls it once; SaveStats changes the record
 * without refreshing them. ShowRanking makes one row for each entry of Rankings and marks the
 * player's by comparing names with the ProfileRank label, so GetStats has to run before the ladder
 * is first opened. Both take badges from RankBadges, which must follow the order of the rank
 * table.
 */
using System.Globalization;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Utils;

namespace Dunmarrow.Game.UI;

public sealed partial class MainMenuController
{
    public const float LadderRowGap = 3;
    public static readonly Color CurrentRankColor = new(1, 0.92156863f, 0.015686275f, 1);

    public Label? ProfileRank;
    public Label? ProfileRankPoints;
    public Label? ProfileRankPointsHigh;
    public Label? ProfileMatches;
    public Label? ProfileWins;
    public Label? ProfileMvp;
    public Label? ProfileSeason;
    public Label? ProfileKillsHigh;
    public Label? ProfileDeaths;
    public Label? PlayerID;

    /// <summary>The bar under the points: how far the player is from the rank's start to the next threshold.</summary>
    public Image? ProfileRankProgress;

    /// <summary>The badge of the player's rank, and the badges of the ladder in its order (scene data).</summary>
    public Image? ProfileRankBadge;
    public TextureData[] RankBadges = [];

    public GameObject? RanksMainCanvas;
    public GameObject? RanksCanvas;
    public Template? RanksRowTemplate;
    public GameObject?[] PanelRanksHolder_ = [];
    public Label?[] SBRank_ = [];
    public Label?[] SBPoint_ = [];
    /// <summary>
    /// Set once the ladder is complete. While it is true ShowRanking only opens the panel, so the
    /// highlighted row stays the one chosen at build time.
    /// </summary>
    public bool ExistRankings;

    /// <summary>Refreshes the profile texts from the statistics record.</summary>
    public void GetStats()
    {
        if (Data is not { } data) return;
        var stats = data.playerStatsData;
        Set(ProfileMatches, Text(stats.matches));
        Set(ProfileWins, Text(stats.wins));
        Set(ProfileMvp, Text(stats.mvp));
        Set(ProfileSeason, Text(stats.seasons));
        Set(ProfileKillsHigh, Text(stats.killHigh));
        Set(ProfileDeaths, Text(stats.death));
        // ArmyRank returns the name at index 0 and the next threshold as text at index 1, so 150
        // points with a threshold of 300 reads "150/300".
        var rank = ArmyRank(stats.rank);
        Set(ProfileRank, rank[0]);
        Set(ProfileRankPoints, Text(stats.rank) + "/" + rank[1]);
        Set(ProfileRankPointsHigh, Text(stats.rank_high));
        if (ProfileRankProgress is not null) ProfileRankProgress.FillAmount = Progress(stats.rank);
        if (ProfileRankBadge is not null) ProfileRankBadge.Texture = Badge(ArmyRanks.IndexOf(stats.rank));
    }

    /// <summary>
    /// Needs an index of 0 or more. A rank beyond the end of the badge list gets null, which clears
    /// the image's texture.
    /// </summary>
    private TextureData? Badge(int index) => index < RankBadges.Length ? RankBadges[index] : null;

    /// <summary>Share of the way from the rank's first points to the next threshold; full at the top rank.</summary>
    public static float Progress(int points)
    {
        var row = ArmyRanks.Of(points);
        // A band that starts below zero is measured from 0, so a player with 0 points begins with
        // an empty bar.
        int from = Math.Max(0, row.From);
        // Also keeps the division below from meeting a zero or negative span.
        if (row.Next <= from || points >= row.Next) return 1;
        // For a band from 100 to 300, 150 points give 50 / 200 = 0.25. The cast to float prevents
        // integer division, which would give 0, and the clamp holds points below the start at 0.
        return Math.Clamp((points - from) / (float)(row.Next - from), 0, 1);
    }

    /// <summary>Opens the ladder of army ranks; built once per scene, with the player's rank in yellow.</summary>
    public void ShowRanking()
    {
        RanksMainCanvas?.SetActive(true);
        if (ExistRankings) return;
        var table = Rankings();
        PanelRanksHolder_ = new GameObject?[table.Count];
        SBRank_ = new Label?[table.Count];
        SBPoint_ = new Label?[table.Count];
        // Leaves ExistRankings false, so the next opening tries to build again; the arrays already
        // have their full length, filled with null.
        if (RanksCanvas is null || RanksRowTemplate is null) return;
        // The backdrop is a child of the same canvas as the rows, so it is spared by name;
        // renaming it in the scene would get it destroyed here.
        foreach (var child in RanksCanvas.Transform.Children.ToArray())
            if (child.GameObject.Name != "Background") GameObject.Destroy(child.GameObject);
        float height = 0;
        int i = 0;
        foreach (var (name, band) in table)
        {
            var row = RanksRowTemplate.Instantiate(RanksCanvas.Transform);
            var rect = row.GetComponent<RectTransform>() ?? row.AddComponent<RectTransform>();
            height = rect.SizeDelta.Y;
            // With a height of 30, the row at index 2 sits at -(30 + 3) * 2 - 1 = -67.
            rect.AnchoredPosition = new Vector2(0, -(height + LadderRowGap) * i - 1);
            PanelRanksHolder_[i] = row;
            SBRank_[i] = GetChildObject(row, "SB_Ranks")?.GetComponent<Label>();
            SBPoint_[i] = GetChildObject(row, "SB_Points")?.GetComponent<Label>();
            Set(SBRank_[i], name);
            Set(SBPoint_[i], band);
            if (SBRank_[i] is { } rankLabel && name == ProfileRank?.Text) rankLabel.Color = CurrentRankColor;
            if (GetChildObject(row, "SB_Badge")?.GetComponent<Image>() is { } badge) badge.Texture = Badge(i);
            i++;
        }
        // The height left over from the last row stands for all of them, which holds because they
        // share one template.
        if (RanksCanvas.GetComponent<RectTransform>() is { } content)
            content.SizeDelta = new Vector2(content.SizeDelta.X, table.Count * (height + LadderRowGap) + 1);
        ExistRankings = true;
    }

    private static void Set(Label? label, string text)
    {
        if (label is not null) label.Text = text;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
