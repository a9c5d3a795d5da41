using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.UI;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.General;

/// <summary>
/// The live scoreboard on a player's object. Only the owning phone uses it: while the board is open it
/// asks the host for fresh rows every <see cref="executeInterval"/> frames and redraws them from the reply.
/// Rows are rebuilt only when the number of soldiers changes; otherwise only their labels are rewritten.
/// </summary>
public sealed class Scoreboard : NetworkBehaviour
{
    public static readonly Color OwnNameColor = new(1, 235f / 255, 4f / 255);
    public static readonly Color RedRow = new(1, 0, 0);

    public GameObject? ScoreboardCanvas;
    public GameObject? ScoreboardContentCanvas;
    public Button? ScoreboardButton;
    public Label? TMDScoreUI;
    public Template? sbPanelTemplate;

    public readonly List<GameObject> PanelHolder_ = [];
    public readonly List<Label?> SBPlayer_ = [];
    public readonly List<Label?> SBKills_ = [];
    public readonly List<Label?> SBDeaths_ = [];

    public PlayerSetting? playerData;
    public InGameUIManager? inGameUIManager;
    public List<PlayersScore>? localplayersScores;
    public int prevPlayerCount;
    public int RedTeamScore;
    public int GreenTeamScore;
    public bool IsTDM;
    public int executeInterval = 25;

    /// <summary>The first row's offset below the container's top, the gap between rows, and the room kept under the last.</summary>
    public const float RowTop = 20, RowGap = 3, RowBottom = 4;

    /// <summary>The smallest row height the board shrinks its rows to.</summary>
    public const float MinRowHeight = 14;

    private readonly Action refresh;
    private bool finalRequested;
    private float builtForRoom = float.NaN;

    public Scoreboard() => refresh = Refresh;

    public override void OnNetworkSpawn()
    {
        if (IsLocalPlayer && InGameUIManager.Instance is { } hud)
        {
            inGameUIManager = hud;
            ScoreboardCanvas = hud.ScoreboardCanvas;
            TMDScoreUI = hud.TMDScoreUI;
            ScoreboardContentCanvas = hud.ScoreboardContentCanvas;
            ScoreboardButton = hud.ScoreboardButton;
            // The button (and its key) reach the board through the HUD, which keeps showing the last rows once this object is gone.
            hud.RefreshScoreboard = refresh;
        }
        if (!IsOwner) return;
        playerData = GetComponent<PlayerSetting>();
        CreateSB();
    }

    /// <summary>The rows received last are drawn in full, so the board still shows the final standings after the match.</summary>
    public override void OnNetworkDespawn()
    {
        if (inGameUIManager is not { } hud || hud.RefreshScoreboard != refresh) return;
        hud.RefreshScoreboard = null;
        CreateSB();
        ReadScore();
    }

    private bool IsOpen => ScoreboardCanvas is { ActiveSelf: true };

    protected override void LateUpdate()
    {
        if (!IsOwner || !IsSpawned || executeInterval <= 0) return;
        // Once, when the match ends: the standings the board keeps showing after the network stops.
        bool over = GameTimer.Instance is { GameOver.Value: true };
        if (over && !finalRequested) GetScoresTMServerRpc();
        finalRequested = over;
        if (Time.FrameCount % executeInterval != 0 || !IsOpen) return;
        Refresh();
    }

    private void Refresh()
    {
        CreateSB();
        if (localplayersScores is not null) ReadScore();
        GetScoresTMServerRpc();
    }

    /// <summary>Sent by the board's owner, and only the owner is answered: the reply goes to every phone, the owner reads it.</summary>
    // The board asks a few times a second while open; each answer goes to every phone.
    [ServerRpc(Sender.Owner, PerSecond = 4)]
    public void GetScoresTMServerRpc()
    {
        if (!RouteServerRpc()) return;
        var rows = GameTimer.Instance?.CollectRows() ?? [];
        foreach (var row in rows) row.PlayerId = 0;
        ReadScoresClientRpc(rows);
    }

    [ClientRpc]
    public void ReadScoresClientRpc(List<PlayersScore>? playersScores)
    {
        if (!RouteClientRpc(playersScores)) return;
        if (!IsOwner) return;
        localplayersScores = playersScores;
        Draw(Sorted(playersScores ?? []));
        if (GameTimer.Instance is { GameOver.Value: true, OwnResult: { } own } && playerData is { } me)
            own.Show(playersScores ?? [], me.PlayerName.Value.ToString(), me.KillsVariable.Value, me.DeathsVariable.Value, me.IsWinner.Value);
    }

    /// <summary>Rebuilds the rows when the number of soldiers changed, or the container's height did.</summary>
    public void CreateSB()
    {
        int n = localplayersScores?.Count ?? 0;
        float room = ScoreboardContentCanvas?.GetComponent<RectTransform>()?.Size.Y ?? float.PositiveInfinity;
        if (n == prevPlayerCount && room == builtForRoom) return;
        prevPlayerCount = n;
        builtForRoom = room;
        if (ScoreboardContentCanvas is null || sbPanelTemplate is null) return;
        foreach (var child in ScoreboardContentCanvas.Transform.Children.ToArray())
            if (child.GameObject.Name != "Background") GameObject.Destroy(child.GameObject);
        PanelHolder_.Clear();
        SBPlayer_.Clear();
        SBKills_.Clear();
        SBDeaths_.Clear();
        for (int i = 0; i < n; i++)
        {
            var row = sbPanelTemplate.Instantiate(ScoreboardContentCanvas.Transform);
            var rect = row.GetComponent<RectTransform>() ?? row.AddComponent<RectTransform>();
            float height = FittedRowHeight(rect.SizeDelta.Y, n, room);
            rect.SizeDelta = new System.Numerics.Vector2(rect.SizeDelta.X, height);
            rect.AnchoredPosition = new System.Numerics.Vector2(0, -i * (rect.SizeDelta.Y + RowGap) - RowTop);
            PanelHolder_.Add(row);
            SBPlayer_.Add(LabelIn(row, "SB_Player", height));
            SBKills_.Add(LabelIn(row, "SB_Kills", height));
            SBDeaths_.Add(LabelIn(row, "SB_Deaths", height));
        }
    }

    /// <summary>
    /// The rows keep the template's height while they fit, and shrink so that every soldier of the
    /// largest match stays on the board, down to a height still read at a glance.
    /// </summary>
    public static float FittedRowHeight(float template, int rows, float room)
    {
        if (rows <= 0 || !float.IsFinite(room)) return template;
        float fit = MathF.Floor((room - RowTop - RowBottom + RowGap) / rows) - RowGap;
        return Math.Clamp(fit, MathF.Min(MinRowHeight, template), template);
    }

    /// <summary>Draws the last rows received, keeping them in their sorted order.</summary>
    public void ReadScore()
    {
        if (localplayersScores is null) return;
        localplayersScores = Sorted(localplayersScores);
        Draw(localplayersScores);
    }

    public static List<PlayersScore> Sorted(IEnumerable<PlayersScore> rows) =>
        [.. rows.OrderBy(r => r.PlayerTeam).ThenByDescending(r => r.PlayerKill).ThenBy(r => r.PlayerDeath)];

    private void Draw(List<PlayersScore> rows)
    {
        RedTeamScore = GreenTeamScore = 0;
        string own = playerData?.PlayerName.Value.ToString() ?? "";
        for (int i = 0; i < rows.Count; i++)
        {
            var row = rows[i];
            if (row.PlayerTeam != 0)
            {
                IsTDM = true;
                if (row.PlayerTeam == 2) GreenTeamScore += row.PlayerKill;
                if (row.PlayerTeam == 1) RedTeamScore += row.PlayerKill;
            }
            if (i >= PanelHolder_.Count) continue;
            if (row.PlayerTeam == 1 && PanelHolder_[i].GetComponent<Image>() is { } background) background.Color = RedRow;
            if (SBPlayer_[i] is { } name)
            {
                name.Text = row.PlayerTeam != 0 ? row.PlayerName : (i + 1).ToString(CultureInfo.InvariantCulture) + " " + row.PlayerName;
                name.Color = row.PlayerName == own ? OwnNameColor : Color.White;
            }
            if (SBKills_[i] is { } kills) kills.Text = row.PlayerKill.ToString(CultureInfo.InvariantCulture);
            if (SBDeaths_[i] is { } deaths) deaths.Text = row.PlayerDeath.ToString(CultureInfo.InvariantCulture);
        }
        if (IsTDM && TMDScoreUI is not null)
            TMDScoreUI.Text = "<color=red>" + RedTeamScore.ToString(CultureInfo.InvariantCulture) + "</color>:<color=lime>" +
                              GreenTeamScore.ToString(CultureInfo.InvariantCulture) + "</color>";
    }

    /// <summary>A row's label, its text made smaller when the row was.</summary>
    private static Label? LabelIn(GameObject row, string name, float rowHeight)
    {
        var label = GlobalVelbrook.GetChildObject(row, name)?.GetComponent<Label>();
        if (label is not null) label.FontSize = MathF.Min(label.FontSize, rowHeight - 3);
        return label;
    }
}
