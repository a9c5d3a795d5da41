/*
 * Ranks the player among the bots by points and lays the result out as rows in a scrolled window.
 * DisplayLB is the entry: it calls GenerateLB only while rankingData is null, clears the old rows,
 * instantiates the template for the entries with points, then sizes the content through
 * FitContent. The row arrays run parallel to rankingData, so one index means the same entry in all
 * of them. Rank names come from MainMenuController.ArmyRank.
 */
using System.Globalization;
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.Tweeners;

namespace Dunmarrow.Game.UI;

/// <summary>
/// The offline ranking: the player against the named bots by their saved points, built on first
/// display and kept for the scene's life (or until a cloud restore rebuilds it).
/// </summary>
public sealed class LocalRankingManager : Component
{
    public const float RowGap = 3;
    public static readonly Color PlayerColor = new(1, 0.92156863f, 0.015686275f, 1);

    public static LocalRankingManager? Instance => Singleton<LocalRankingManager>.Instance;

    public GameDataManager? gameDataManager;
    public GameObject? LoadingScreenUI;
    public Label? LoadingStatusUI;
    public GameObject? LBContentCanvas;
    public Template? LBRowTemplate;
    public Label? LeaderboardMyRankUI;
    public UIDisplayOnTweener? uiTweener;
    public GameObject?[] PanelLBHolder_ = [];
    public Label?[] SBName_ = [];
    public Label?[] SBTitle_ = [];
    public Label?[] SBPoint_ = [];
    /// <summary>
    /// Null means not built yet. Once set, DisplayLB reuses it as it is, so changed points show
    /// only after GenerateLB runs again or this is set back to null.
    /// </summary>
    public RankDetailData[]? rankingData;

    private GameDataManager? Data => gameDataManager ??= GameDataManager.Instance;

    protected override void Awake() => Singleton<LocalRankingManager>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    /// <summary>The player and every bot, by points from high to low, then by name; ties keep the player first.</summary>
    public void GenerateLB()
    {
        // Without a data manager rankingData stays as it was; if that is null, the next DisplayLB
        // tries again.
        if (Data is not { } data) return;
        var bots = data.botRanksData.botList;
        var entries = new RankDetailData[bots.Count + 1];
        // The LINQ sort below is stable, so sitting at index 0 is what puts the player ahead of a
        // bot with the same points and the same name.
        entries[0] = new RankDetailData { isPlayer = true, rank = data.playerStatsData.rank, name = data.saveData.IGN };
        for (int i = 0; i < bots.Count; i++) entries[i + 1] = new RankDetailData { rank = bots[i].rank, name = bots[i].name };
        rankingData = [.. entries.OrderByDescending(e => e.rank).ThenBy(e => e.name, StringComparer.Ordinal)];
    }

    /// <summary>The offline ranking button: opens the window and fills its rows.</summary>
    public void DisplayLB()
    {
        if (LoadingStatusUI is not null) LoadingStatusUI.Text = "Retrieving Leaderboards Data...";
        LoadingScreenUI?.SetActive(true);
        uiTweener?.OpenUI();
        if (rankingData is null) GenerateLB();
        var ranking = rankingData ?? [];
        PanelLBHolder_ = new GameObject?[ranking.Length];
        SBName_ = new Label?[ranking.Length];
        SBTitle_ = new Label?[ranking.Length];
        SBPoint_ = new Label?[ranking.Length];
        // The loop runs over a copy of the children, so destroying them cannot disturb the
        // enumeration.
        if (LBContentCanvas is not null)
            foreach (var child in LBContentCanvas.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
        int place = 0, shown = 0;
        for (int i = 0; i < ranking.Length; i++)
        {
            var entry = ranking[i];
            // Entries with no points get no row and leave null in the row arrays, so readers of
            // those arrays must expect gaps.
            if (entry.rank == 0 || LBRowTemplate is null || LBContentCanvas is null) continue;
            var row = LBRowTemplate.Instantiate(LBContentCanvas.Transform);
            var rect = row.GetComponent<RectTransform>() ?? row.AddComponent<RectTransform>();
            // Rows are placed by hand, downwards from -1. With a row height of 40, index 0 sits at
            // -1 and index 1 at -(40 + 3) * 1 - 1 = -44.
            rect.AnchoredPosition = new Vector2(0, -(rect.SizeDelta.Y + RowGap) * i - 1);
            // This holds the last shown position, not a count of rows, because the offset above
            // also goes by index.
            shown = i + 1;
            PanelLBHolder_[i] = row;
            // The label's text carries markup of its own, so the name is escaped before it is
            // joined to it.
            SBName_[i] = Labelled(row, "SB_PlayerName", "<color=white><b>#" + Text(i + 1) + "</b></color> " + RichText.Escape(entry.name));
            SBTitle_[i] = Labelled(row, "SB_Title", MainMenuController.ArmyRank(entry.rank)[0]);
            SBPoint_[i] = Labelled(row, "SB_Points", Text(entry.rank));
            if (!entry.isPlayer || SBName_[i] is not { } own) continue;
            own.Color = PlayerColor;
            own.Text += " (You)";
            place = i + 1;
        }
        // This must follow the loop, since the row height is read from the rows just stored in
        // PanelLBHolder_.
        FitContent(shown);
        // The place stays 0 when the player has no points and therefore no row; the "My Rank"
        // label then keeps its earlier text.
        if (place > 0 && LeaderboardMyRankUI is not null && Data is { } data)
        {
            int points = data.playerStatsData.rank;
            LeaderboardMyRankUI.Text = "My Rank : <color=white><b>#" + Text(place) + "</b></color> " + MainMenuController.ArmyRank(points)[0] + " - " + Text(points);
        }
        LoadingScreenUI?.SetActive(false);
    }

    /// <summary>The scrolled content is as tall as the rows it holds.</summary>
    private void FitContent(int rows)
    {
        if (LBContentCanvas?.GetComponent<RectTransform>() is not { } content || LBRowTemplate is null) return;
        float h = ResultRowHeight();
        content.SizeDelta = new Vector2(content.SizeDelta.X, rows * (h + RowGap) + 1);
    }

    /// <summary>
    /// Takes the height of the first row that exists. With no rows it gives 0, and FitContent then
    /// sets the content height to 0 * (0 + 3) + 1 = 1.
    /// </summary>
    private float ResultRowHeight()
    {
        var first = PanelLBHolder_.FirstOrDefault(r => r is not null);
        return first?.GetComponent<RectTransform>()?.SizeDelta.Y ?? 0;
    }

    /// <summary>
    /// Returns null when the row lacks the child or the child has no label; the caller stores that
    /// null and carries on.
    /// </summary>
    private Label? Labelled(GameObject row, string child, string text)
    {
        var label = GlobalVelbrook.GetChildObject(row, child)?.GetComponent<Label>();
        if (label is not null) label.Text = text;
        return label;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
