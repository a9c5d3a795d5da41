using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Engine;
using Dunmarrow.Netcode;
using Dunmarrow.Online;

namespace Dunmarrow.Game.NetWork;

/// <summary>Keeping the lobby this phone is in alive and fresh, marking it, and leaving it.</summary>
public sealed partial class OnlineRelay
{
    public const float HeartbeatPeriod = 15;
    public const float RefreshPeriod = 2;

    private async void HandleLobbyHeartbeat()
    {
        heatbeatTimer -= Time.DeltaTime;
        if (heatbeatTimer >= 0) return;
        heatbeatTimer = HeartbeatPeriod;
        if (joinedLobby is not { } lobby || lobby.HostId != playerId) return;
        try
        {
            await Ask(RequireServices().Lobbies.SendHeartbeatPingAsync(lobby.Id));
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
        }
    }

    private async void HandleLobbyUpdate()
    {
        if (joinedLobby is not { } lobby) return;
        updateLobbyTimer -= Time.DeltaTime;
        if (updateLobbyTimer >= 0) return;
        updateLobbyTimer = RefreshPeriod;
        try
        {
            var fresh = await Ask(RequireServices().Lobbies.GetLobbyAsync(lobby.Id));
            // A lobby left while the answer travelled stays left.
            if (joinedLobby is not null) joinedLobby = fresh;
        }
        catch (LobbyServiceException e) when (e.Status == 404 && !gameStarted && joinedLobby?.Id == lobby.Id && lobby.HostId != playerId)
        {
            // The waiting room is gone (its host cancelled): no relay code will ever come, so look again.
            Debug.Log("Lobby vanished: " + e.Reason);
            joinedLobby = null;
        }
        catch (Exception e)
        {
            Debug.Log(AlreadyGone(e) ? "Lobby already gone" : e.ToString());
        }
    }

    /// <summary>Writes the relay code and status into the lobby this phone hosts.</summary>
    public async Task UpdateGameLobby(string status, string joincode)
    {
        using var _ = frameContext.Enter();
        if (hostLobby is null || joinedLobby is not { } lobby) return;
        try
        {
            var data = new Dictionary<string, DataEntry> { [JoinCodeKey] = new(joincode), [GameStatusKey] = new(status) };
            hostLobby = joinedLobby = await Ask(RequireServices().Lobbies.UpdateLobbyAsync(lobby.Id, data));
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
        }
    }

    /// <summary>The last call that left a lobby, which the program's end waits for.</summary>
    private Task? leaving;

    /// <summary>Deletes the lobby this phone hosts, or takes this player out of the one it joined.</summary>
    public async void LeaveLobby()
    {
        using var _ = frameContext.Enter();
        if (joinedLobby is not { } lobby) return;
        joinedLobby = null;
        try
        {
            var lobbies = RequireServices().Lobbies;
            leaving = lobby.HostId == playerId ? lobbies.DeleteLobbyAsync(lobby.Id) : lobbies.RemovePlayerAsync(lobby.Id, playerId);
            await Ask(leaving);
        }
        catch (Exception e)
        {
            Debug.Log(AlreadyGone(e) ? "Lobby already gone" : e.ToString());
            joinedLobby = hostLobby = null;
        }
    }

    /// <summary>A lobby left or deleted by someone else first (its host, or the service for want of a heartbeat).</summary>
    private static bool AlreadyGone(Exception e) =>
        (e is AggregateException { InnerException: { } inner } ? inner : e) is LobbyServiceException { Status: 404 };

    /// <summary>The overlay's cancel button: out of the lobby, the matchmaking reset and the start menu back.</summary>
    public void CancelFindMatch()
    {
        using var _ = frameContext.Enter();
        Debug.Log("cancel find match");
        searchRound++;
        LeaveLobby();
        ResetMatchmaking();
        try
        {
            LoadingScreenUI?.SetActive(false);
            ServerMenu?.SetActive(true);
            IngameMenu?.SetActive(false);
            NetworkManager.Singleton?.Shutdown();
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
        }
    }

    /// <summary>A join code admits anyone to the match, so logs carry only its first letters.</summary>
    public static string Masked(string code) => code.Length <= 2 ? code : code[..2] + new string('*', code.Length - 2);

    /// <summary>A diagnostic line for a lobby and its players.</summary>
    public static void PrintLobbyDetails(Lobby lobby)
    {
        try
        {
            Debug.Log("Players : " + lobby.Players.Count + " " + Value(lobby, GameStatusKey) + " " + Masked(Value(lobby, JoinCodeKey)));
            foreach (var player in lobby.Players) Debug.Log("Players in lobby : " + player.Id);
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
        }
    }
}
