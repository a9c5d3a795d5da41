using System.Globalization;
using System.Numerics;
using Dunmarrow.Contracts.Platform;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.UI;
using Dunmarrow.Online;

namespace Dunmarrow.Game.Platform;

/// <summary>
/// The Dunmarrow ID board window: a tab per board of the account (top ranks, MVPs, kills, wins) and the
/// top 100 of the chosen one, the player's own row in yellow.
/// </summary>
public sealed class PlatformBoardsWindow : Component
{
    public const int Limit = 100;
    public const float RowGap = 3;
    public const string Loading = "Loading...";
    public const string Empty = "No scores on this board yet.";
    public const string Failed = "<color=red>Failed loading the board.</color>";

    public GameObject? Root;
    public Button[] Tabs = [];
    public GameObject? Content;
    public Template? RowTemplate;
    public Label? StatusText;

    /// <summary>The boards in tab order, named by the service once it has answered.</summary>
    public List<PlatformBoard> Boards { get; } = [];

    public string? ShownBoard { get; private set; }

    private ServiceCalls Calls => ServiceCalls.Of(World);

    /// <summary>Connects the tabs; the scene does it as it builds the window, which starts hidden.</summary>
    public void Wire()
    {
        for (int i = 0; i < Tabs.Length; i++)
        {
            int tab = i;
            Tabs[i].OnClick.AddListener(() => { if (tab < Boards.Count) _ = Show(Boards[tab].Id); });
        }
    }

    /// <summary>Opens the window on one board, or on the first when none is named.</summary>
    public void Open(string? boardId)
    {
        Root?.SetActive(true);
        _ = Load(boardId);
    }

    public void Close() => Root?.SetActive(false);

    private async Task Load(string? boardId)
    {
        if (ServiceCalls.Services(World) is not { } services) return;
        using var scope = Calls.Enter();
        try
        {
            if (Boards.Count == 0) SetBoards(await Calls.Ask(services.Platform.GetLeaderboardsAsync()));
            await Show(boardId ?? Boards.FirstOrDefault()?.Id);
        }
        catch (OnlineException e)
        {
            Say(Failed);
            Debug.Log("Dunmarrow ID boards: " + e.Message);
        }
    }

    /// <summary>The top of one board, a row per entry.</summary>
    public async Task Show(string? boardId)
    {
        if (boardId is null || ServiceCalls.Services(World) is not { } services) return;
        using var scope = Calls.Enter();
        ShownBoard = boardId;
        MarkTab(boardId);
        Say(Loading);
        try
        {
            var page = await Calls.Ask(services.Platform.GetScoresAsync(boardId, 0, Limit));
            if (ShownBoard != boardId) return;
            Fill(page.Results, services.Platform.AccountId);
            Say(page.Results.Count == 0 ? Empty : "");
        }
        catch (OnlineException e)
        {
            Say(Failed);
            Debug.Log("Dunmarrow ID board " + boardId + ": " + e.Message);
        }
    }

    /// <summary>The tabs, one per board in the order given.</summary>
    public void SetBoards(IReadOnlyList<PlatformBoard> boards)
    {
        Boards.Clear();
        Boards.AddRange(boards);
        for (int i = 0; i < Tabs.Length; i++)
        {
            Tabs[i].GameObject.SetActive(i < Boards.Count);
            if (i < Boards.Count && Tabs[i].GetComponentInChildren<Label>(includeInactive: true) is { } text)
                text.Text = Boards[i].Name.ToUpperInvariant();
        }
    }

    /// <summary>A row per entry, the player's own (by account id) in yellow.</summary>
    public void Fill(IReadOnlyList<Contracts.Leaderboards.LeaderboardEntry> entries, string? own)
    {
        if (Content is null || RowTemplate is null) return;
        foreach (var child in Content.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
        float h = 0;
        for (int i = 0; i < entries.Count && i < Limit; i++)
        {
            var entry = entries[i];
            var row = RowTemplate.Instantiate(Content.Transform);
            var rect = row.GetComponent<RectTransform>() ?? row.AddComponent<RectTransform>();
            h = rect.SizeDelta.Y;
            rect.AnchoredPosition = new Vector2(0, -(h + RowGap) * i - 1);
            var name = Labelled(row, "SB_PlayerName", "<color=white><b>#" + Text(entry.Rank + 1) + "</b></color> " + RichText.Escape(entry.PlayerName));
            Labelled(row, "SB_Points", ((long)entry.Score).ToString(CultureInfo.InvariantCulture));
            if (entry.PlayerId != own || name is null) continue;
            name.Color = LocalRankingManager.PlayerColor;
            name.Text += " (You)";
        }
        if (Content.GetComponent<RectTransform>() is { } content)
            content.SizeDelta = new Vector2(content.SizeDelta.X, Math.Min(entries.Count, Limit) * (h + RowGap) + 1);
    }

    private void MarkTab(string boardId)
    {
        for (int i = 0; i < Tabs.Length && i < Boards.Count; i++)
            if (Tabs[i].TargetGraphic is { } g) g.Color = Boards[i].Id == boardId ? UiTheme.AccentDark : UiTheme.Button;
    }

    private static Label? Labelled(GameObject row, string child, string text)
    {
        var label = GlobalVelbrook.GetChildObject(row, child)?.GetComponent<Label>();
        if (label is not null) label.Text = text;
        return label;
    }

    private void Say(string text)
    {
        if (StatusText is not null) StatusText.Text = text;
    }

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
