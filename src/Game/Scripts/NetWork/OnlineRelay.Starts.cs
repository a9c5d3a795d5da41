/*
 * Starts the networked game over the relay service, as host or as client. Each path obtains an
 * allocation and a connection payload and ends in StartRelay, which puts the relay transport in
 * place and hands over to the session controller. StartHost and StartClient report their own
 * failures and reset the matchmaking, while JoinRelay lets exceptions reach its caller.
 */
using Dunmarrow.Contracts.Relay;
using Dunmarrow.Engine;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Netcode.Transports.Relay;
using Dunmarrow.Online;

namespace Dunmarrow.Game.NetWork;

public sealed partial class OnlineRelay
{
    /// <summary>Hosts a quick battle over a new relay allocation; answers its join code, or null after a failure.</summary>
    public async Task<string?> StartHost()
    {
        using var _ = frameContext.Enter();
        try
        {
            ShowStarting();
            var relay = RequireServices().Relay;
            var allocation = await Ask(relay.CreateAllocationAsync(6));
            string code = await Ask(relay.GetJoinCodeAsync(allocation.AllocationId));
            var payload = Payload(removeCommas: false);
            var session = Session;
            // Map and session change only after both service calls have succeeded, and before
            // StartRelay starts the game with them.
            ActivateNextMap(session);
            aiSetup?.SetActive(true);
            session.clientData = [];
            session.GameMinutes = 4;
            // A draw of 3 or more gives mode 1, a lower one mode 0; if the upper bound is
            // excluded, as in System.Random, that is 2 chances in 5 for mode 1.
            session.GameMode = (byte)(World.Random.Next(0, 5) >= 3 ? 1 : 0);
            session.IsQuickBattle = true;
            session.PlayerLimit = QuickLobbyPlayers;
            session.BotCount = botCount;
            ShutDownIfListening();
            StartRelay(RelayService.HostData(allocation), payload, host: true);
            return code;
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
            ShowMessage("HFailed joining the game!\nReason : " + FailureReason(e));
            ShowStartMenu();
            // Also clears isOnlineBattle, which stops the stepping in Update; the null below keeps
            // StartHostAndMark from publishing a code.
            ResetMatchmaking();
            return null;
        }
    }

    /// <summary>Joins a quick battle's relay allocation by its join code.</summary>
    public async void StartClient(string relaycode)
    {
        using var _ = frameContext.Enter();
        try
        {
            ShowStarting();
            var payload = Payload(removeCommas: false);
            var join = await Ask(RequireServices().Relay.JoinAllocationAsync(relaycode));
            StartRelay(RelayService.ClientData(join), payload, host: false);
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
            ShowMessage("CFailed joining the game!\nReason : " + FailureReason(e));
            ShowStartMenu();
            ResetMatchmaking();
        }
    }

    /// <summary>Joins the relay allocation whose code a lobby carries; the custom flows send the name without commas.</summary>
    private async Task JoinRelay(string relayCode, bool removeCommas)
    {
        var payload = Payload(removeCommas);
        // A failure here is not caught: BattleQuickJoinLobby, for one, relies on the exception to
        // leave the lobby again.
        var join = await Ask(RequireServices().Relay.JoinAllocationAsync(relayCode));
        StartRelay(RelayService.ClientData(join), payload, host: false);
    }

    /// <summary>The common core of every online start: the relay transport takes the allocation, then the game starts.</summary>
    private void StartRelay(RelayServerData data, byte[] payload, bool host)
    {
        var net = Net;
        networkTransport ??= new RelayTransport { Log = World.Log.Write };
        // The earlier transport is remembered only on a real swap; a second relay start would
        // otherwise store the relay transport itself, and OnDestroy could not restore the first
        // one.
        if (net.Transport != networkTransport)
        {
            transportBefore = net.Transport;
            net.Transport = networkTransport;
        }
        networkTransport.SetRelayServerData(data);
        Session.StartOverRelay(host, payload);
    }

    private void ShutDownIfListening()
    {
        if (!Net.IsListening) return;
        Debug.Log("listen");
        Net.Shutdown();
    }

    private static void ActivateNextMap(NetworkManagerUI session)
    {
        // Without a map manager the exception ends in StartHost's catch, which brings back the
        // start menu.
        var maps = MapManager.Instance ?? throw new InvalidOperationException("No map manager in the scene.");
        session.MapSelected = maps.GetMap();
        maps.ActivateMap(session.MapSelected);
    }
}
