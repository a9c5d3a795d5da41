/*
 * Holds the match's remote calls: announcing a joined player, resetting for another match, scoring
 * it and showing the winner. A method's body goes on only where its Route call returns true. At
 * the end LateUpdate calls one of the two score methods, which collect rows, rank them and publish
 * winners and headline in network variables; DisplayWinnerClientRpc follows 1.7 s later and reads
 * the headline from those variables. Players and results are matched by client id narrowed to
 * short.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Health;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.GameTime;

public sealed partial class GameTimer
{
    /// <summary>
    /// A phone whose own client just connected asks the host to announce it. Any phone may ask, but only
    /// for itself: a phone naming another client is refused, so nobody can announce someone else.
    /// </summary>
    [ServerRpc(Sender.Anyone, PerSecond = 2)]
    public void BroadcastServerRpc(byte clientId)
    {
        if (!RouteServerRpc(clientId)) return;
        var manager = NetworkManager!;
        // CurrentRpcSender is compared with the argument: client 3 naming client 5 is logged and
        // dropped.
        if ((byte)manager.CurrentRpcSender != clientId)
        {
            Debug.Log($"Refused announcement of client {clientId} from client {manager.CurrentRpcSender}");
            return;
        }
        foreach (var client in manager.ConnectedClientsList)
        {
            if ((byte)client.ClientId != clientId) continue;
            var setting = client.PlayerObject?.GetComponent<PlayerSetting>();
            // No settings component means no name to announce, so the request ends without a
            // broadcast.
            if (setting is null) return;
            BroadcastClientRpc(setting.PlayerName.Value);
            return;
        }
    }

    [ClientRpc]
    public void BroadcastClientRpc(FixedString32 player)
    {
        if (!RouteClientRpc(player)) return;
        KillFeed.ShowJoin(BroadCastUI, player);
    }

    [ServerRpc(Sender.Host)]
    public void ResetGameServerRpc()
    {
        if (!RouteServerRpc()) return;
        foreach (var client in NetworkManager!.ConnectedClientsList)
        {
            // A client may be connected without a player object; it has nothing to reset.
            if (client.PlayerObject is not { } player) continue;
            player.GetComponent<PlayerSetting>()?.ResetForNewMatch();
            player.GetComponent<Health.Health>()?.ResetForNewMatch();
            player.GetComponent<GunSystem>()?.FillAmmoClientRpc();
            player.GetComponent<TacticalThrowableSystem>()?.FillStockClientRpc();
        }
        // The tag may sit on a child object, so the record is looked up through the parents.
        foreach (var bot in GameObject.FindGameObjectsWithTag(BotRows.Tag))
            bot.GetComponentInParent<IBotRecord>()?.ResetTally();
        ResetNotifClientRpc();
        // LateUpdate scores a match once GameOver is true and WinnerSubmitted false; both go back
        // to false so the next match gets its own result.
        WinnerSubmitted = false;
        GameOver.Value = false;
        NotificationUI?.SetActive(false);
    }

    [ClientRpc]
    public void ResetNotifClientRpc()
    {
        if (!RouteClientRpc()) return;
        // Iterates over a copy, as destroying children may change the list being walked. The
        // winner rows added at the end of a match go, while RestartButton stays.
        if (NotificationUI is not null)
            foreach (var child in NotificationUI.Transform.Children.ToArray())
                if (child.GameObject.Name != "RestartButton") GameObject.Destroy(child.GameObject);
        BackToMenuButton?.SetActive(false);
    }

    [ServerRpc(Sender.Host)]
    public void GetScoreFFAServerRpc()
    {
        if (!RouteServerRpc()) return;
        Debug.Log($"time start {Time.GameTime}");
        var result = MatchRanking.FreeForAll(CollectRows());
        Publish(result);
        // Returns at once unless a session with BotLevelEnable is found, so in other matches the
        // saved bot points stay as they are.
        BotRows.MovePointsInSoloPlay(result);
        Debug.Log($"time end {Time.GameTime}");
    }

    [ServerRpc(Sender.Host)]
    public void GetScoresTMV2ServerRpc()
    {
        if (!RouteServerRpc()) return;
        Debug.Log($"time start {Time.GameTime}");
        var result = MatchRanking.TeamDeathmatch(CollectRows());
        Publish(result);
        BotRows.MovePointsInSoloPlay(result);
        Debug.Log($"time end {Time.GameTime}");
    }

    [ClientRpc]
    public void DisplayWinnerClientRpc()
    {
        if (!RouteClientRpc()) return;
        WinnerUIParent?.SetActive(true);
        NotificationUI?.SetActive(true);
        if (PanelWinnerTemplate is not null && NotificationUI is not null)
        {
            // The row becomes a child of NotificationUI, where ResetNotifClientRpc finds and
            // destroys it.
            var row = PanelWinnerTemplate.Instantiate(NotificationUI.Transform);
            SetRowLabel(row, "SB_Player", player_name.Value.ToString());
            SetRowLabel(row, "SB_Kills", player_kills.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
            SetRowLabel(row, "SB_Deaths", player_deaths.Value.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }
        BackToMenuButton?.SetActive(true);
        OwnResult?.Reveal();
        // Only the owning server closes the connection, after 2.5 s as host or 1.5 s otherwise.
        // CloseConnection discards queued messages, so closing at once could drop this very call
        // before it reaches the clients.
        if (IsOwner && IsServer) Invoke(nameof(CloseConnection), IsHost ? 2.5f : 1.5f);
    }

    private static void SetRowLabel(GameObject row, string name, string text)
    {
        if (row.FindInChildren(name)?.GetComponent<Label>() is { } label) label.Text = text;
    }

    /// <summary>One row per connected client in the layer's order, then one per bot in tag order.</summary>
    public List<PlayersScore> CollectRows()
    {
        var rows = new List<PlayersScore>();
        foreach (var client in NetworkManager!.ConnectedClientsList)
        {
            var obj = client.PlayerObject;
            var setting = obj?.GetComponent<PlayerSetting>();
            // A client without a player object or settings gets no row and so takes no place in
            // the ranking.
            if (setting is null) continue;
            rows.Add(new PlayersScore
            {
                PlayerId = unchecked((short)client.ClientId),
                PlayerName = setting.PlayerName.Value.ToString(),
                PlayerTeam = obj!.GetComponent<Health.Health>()?.myTeam.Value ?? 0,
                PlayerKill = setting.KillsVariable.Value,
                PlayerDeath = setting.DeathsVariable.Value,
            });
        }
        BotRows.AddTo(rows);
        return rows;
    }

    private void Publish(MatchResult result)
    {
        foreach (var client in NetworkManager!.ConnectedClientsList)
        {
            var setting = client.PlayerObject?.GetComponent<PlayerSetting>();
            if (setting is null) continue;
            // The same narrowing as in CollectRows, so ids compare equal even past the short
            // range: 40000 becomes -25536 in both.
            short id = unchecked((short)client.ClientId);
            if (result.Winners.Contains(id)) setting.IsWinner.Value = true;
            if (result.Mvps.Contains(id)) setting.IsMvp.Value = true;
        }
        player_name.Value = new FixedString32(result.Headline);
        player_kills.Value = result.Kills;
        player_deaths.Value = result.Deaths;
    }
}
