using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Engine;
using Dunmarrow.Online;

namespace Dunmarrow.Game.NetWork;

/// <summary>The instant quick battle: into any open match with room at once, else host a new one at once.</summary>
public sealed partial class OnlineRelay
{
    public async void QuickBattle()
    {
        using var _ = frameContext.Enter();
        LoadingScreenUI?.SetActive(true);
        await Authenticate();
        if (!isAuthenticated)
        {
            LoadingScreenUI?.SetActive(false);
            ShowMessage("Unable to connect to game server!");
            return;
        }
        try
        {
            ServerMenu?.SetActive(false);
            IngameMenu?.SetActive(true);
            joinedLobby = await BattleQuickJoinLobby() ?? await BattleQuickCreateLobby();
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
            ShowMessage("Failed finding matches!\nReason : " + FailureReason(e));
            IngameMenu?.SetActive(false);
            LoadingScreenUI?.SetActive(false);
        }
    }

    /// <summary>Any lobby for six or more with room, whatever its build, joined over its relay code; null when none worked.</summary>
    public async Task<Lobby?> BattleQuickJoinLobby()
    {
        using var _ = frameContext.Enter();
        try
        {
            var filters = new List<QueryFilter> { new(FilterField.MaxPlayers, FilterOp.GE, QuickLobbyPlayers.ToString(System.Globalization.CultureInfo.InvariantCulture)) };
            joinedLobby = await Ask(RequireServices().Lobbies.QuickJoinLobbyAsync(filters));
            await JoinRelay(Value(joinedLobby, JoinCodeKey), removeCommas: false);
            return joinedLobby;
        }
        catch (Exception e)
        {
            Debug.Log("No lobby found!\n" + e.Message);
            // The lobby taken but its relay unreachable: out of it again, so it does not count this phone.
            if (joinedLobby is not null) LeaveLobby();
            return null;
        }
    }

    /// <summary>Hosts a new open quick lobby at once; null after a failure, which the player is told of.</summary>
    public async Task<Lobby?> BattleQuickCreateLobby()
    {
        using var _ = frameContext.Enter();
        try
        {
            botCount = 6;
            aiSetup?.SetActive(true);
            var services = RequireServices();
            var allocation = await Ask(services.Relay.CreateAllocationAsync(QuickLobbyPlayers));
            string code = await Ask(services.Relay.GetJoinCodeAsync(allocation.AllocationId));
            Debug.Log("Quick Relay Code : " + Masked(code));
            var data = new Dictionary<string, DataEntry>
            {
                [JoinCodeKey] = new(code),
                [BuildDateKey] = new(QuickBuild),
                [GameModeKey] = new("Free For All"),
                [GameStatusKey] = new("Waiting"),
            };
            var lobby = await Ask(services.Lobbies.CreateLobbyAsync(QuickLobbyName, QuickLobbyPlayers, data));
            hostLobby = joinedLobby = lobby;
            PrintLobbyDetails(lobby);
            var payload = Payload(removeCommas: false);
            var session = Session;
            session.clientData = [];
            session.GameMode = 0;
            session.GameMinutes = 3;
            session.IsQuickBattle = true;
            session.PlayerLimit = QuickLobbyPlayers;
            session.BotCount = botCount;
            StartRelay(RelayService.HostData(allocation), payload, host: true);
            Debug.Log("QuickLobby Created : " + lobby.Name);
            return lobby;
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
            ShowMessage("Failed creating lobby!\nReason : " + FailureReason(e));
            ShowStartMenu();
            return null;
        }
    }
}
