using System.Collections;
using System.Numerics;
using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Sequences;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.NetWork;

/// <summary>One listed custom lobby: its place in the service's answer fixes its row.</summary>
public sealed record LobbyRow(int Index, string LobbyId, string LobbyName, string LobbyGameMode, string RelayCode);

/// <summary>The list of open custom lobbies: one row per lobby of this build, with its name, mode and join button.</summary>
public sealed partial class OnlineRelay
{
    public const float RowTop = 20;
    public const float RowGap = 3;

    public GameObject? PanelParentLobby;
    public Template? PanelLobbyTemplate;

    /// <summary>Shown instead of rows when no lobby can be joined.</summary>
    public GameObject? NoLobbiesHint;

    /// <summary>The rows of the last list read, as the panel shows them.</summary>
    public IReadOnlyList<LobbyRow> LobbyRows { get; private set; } = [];

    /// <summary>The rows' join buttons, in the order of <see cref="LobbyRows"/>.</summary>
    public IReadOnlyList<Button> JoinButtons { get; private set; } = [];

    /// <summary>Reads the open custom lobbies of this build into the panel; hides <paramref name="loading"/> when done.</summary>
    public async void ListLobbies(GameObject? loading)
    {
        using var _ = frameContext.Enter();
        try
        {
            SetStatus("Retrieving Lobbies...");
            ClearRows();
            var found = await Ask(RequireServices().Lobbies.QueryLobbiesAsync());
            LobbyRows = RowsOf(found, BuildDate);
            ShowRows();
            StartCoroutine(HideLater(loading));
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
            ShowMessage("Unable to connect to game server!\nPlease check your internet connection!");
            loading?.SetActive(false);
        }
    }

    /// <summary>Lobbies of exactly this build with a relay code; a skipped one still takes its place, leaving a gap.</summary>
    public static List<LobbyRow> RowsOf(IReadOnlyList<Lobby> lobbies, string build)
    {
        var rows = new List<LobbyRow>();
        for (int i = 0; i < lobbies.Count; i++)
        {
            var lobby = lobbies[i];
            if (Value(lobby, BuildDateKey) != build) continue;
            string code = Value(lobby, JoinCodeKey);
            if (code.Length == 0)
            {
                Debug.Log("no relay code yet");
                continue;
            }
            rows.Add(new LobbyRow(i, lobby.Id, lobby.Name, Value(lobby, GameModeKey), code));
        }
        return rows;
    }

    private void ClearRows()
    {
        LobbyRows = [];
        JoinButtons = [];
        if (PanelParentLobby is null) return;
        foreach (var child in PanelParentLobby.Transform.Children.ToArray()) GameObject.Destroy(child.GameObject);
    }

    private void ShowRows()
    {
        NoLobbiesHint?.SetActive(LobbyRows.Count == 0);
        if (PanelParentLobby is null || PanelLobbyTemplate is null) return;
        var buttons = new List<Button>();
        float height = 0, bottom = 0;
        foreach (var lobby in LobbyRows)
        {
            var row = PanelLobbyTemplate.Instantiate(PanelParentLobby.Transform);
            var rect = row.GetComponent<RectTransform>() ?? row.AddComponent<RectTransform>();
            height = rect.SizeDelta.Y;
            rect.AnchoredPosition = new Vector2(0, -RowTop - lobby.Index * (height + RowGap));
            bottom = RowTop + (lobby.Index + 1) * (height + RowGap);
            // Lobby names are what their hosts typed: shown as typed, never read as markup.
            SetLabel(row, "LobbyName", RichText.Escape(lobby.LobbyName));
            SetLabel(row, "LobbyGameMode", RichText.Escape(lobby.LobbyGameMode));
            if (GlobalVelbrook.GetChildObject(row, "JoinButton")?.GetComponent<Button>() is { } join)
            {
                join.OnClick.AddListener(() => JoinSelectedLobby(lobby.LobbyId, lobby.RelayCode));
                buttons.Add(join);
            }
        }
        JoinButtons = buttons;
        // The list scrolls over every row, gaps included.
        if (PanelParentLobby.GetComponent<RectTransform>() is { } content) content.SizeDelta = new Vector2(content.SizeDelta.X, bottom);
    }

    private static void SetLabel(GameObject row, string name, string text)
    {
        if (GlobalVelbrook.GetChildObject(row, name)?.GetComponent<Label>() is { } label) label.Text = text;
    }

    private static IEnumerator HideLater(GameObject? loading)
    {
        yield return new WaitForSeconds(1.1f);
        loading?.SetActive(false);
    }
}
