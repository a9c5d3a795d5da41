/*
 * Carries a network match from its start to the return to the menu, through handlers attached to
 * the network manager. On the host, ApprovalCheck admits phones, and HandleServerStarted copies
 * the chosen settings into GameTimer and opens the match after a delay. On each phone,
 * HandleClientConnected prepares map, team and welcome text. Lost connections and transport
 * failures show a message whose confirmation leads to Leave, which shuts the network down and
 * reloads. A failed join crosses that reload as a FailedJoin in World.Instances, which
 * ResumeFailedJoin picks up.
 */
using System.Collections;
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Sequences;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameTime;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.UI;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.NetWork;

public sealed partial class NetworkManagerUI
{
    public const string ApprovalReason = "Some reason for not approving the client";
    public const string FullReason = "The match is full";
    public const string BuildReason = "The host runs another build of the game";
    public const int LoaderScene = 1;

    private static readonly WaitForSeconds BotWait = new(0.1f);

    /// <summary>
    /// Called from Start and again before each network start, because HandleServerStop detaches the
    /// handlers. The flag keeps a repeated call from attaching them twice; without a network
    /// manager it stays false, so a later call can still succeed.
    /// </summary>
    private void RegisterCallbacks()
    {
        if (callbacksRegistered || NetworkManager.Singleton is not { } net) return;
        callbacksRegistered = true;
        net.OnServerStarted += HandleServerStarted;
        // An approval handler that is already present is kept and runs first; ApprovalCheck runs
        // after it and overwrites the response fields it sets.
        var previous = net.ConnectionApprovalCallback;
        net.ConnectionApprovalCallback = previous is null ? ApprovalCheck : previous + ApprovalCheck;
        net.NetworkConfig.ConnectionApproval = true;
        net.OnClientConnectedCallback += HandleClientConnected;
        net.OnClientDisconnectCallback += HandleClientDisconnect;
        net.OnServerStopped += HandleServerStop;
        net.OnTransportFailure += Singleton_OnTransportFailure;
    }

    /// <summary>
    /// Reached from OnDestroy, Leave and HandleServerStop, often more than once for the same match;
    /// the flag turns the later calls into no-ops.
    /// </summary>
    private void RemoveCallbacks()
    {
        if (!callbacksRegistered || NetworkManager.Singleton is not { } net) return;
        callbacksRegistered = false;
        net.OnServerStarted -= HandleServerStarted;
        net.ConnectionApprovalCallback -= ApprovalCheck;
        net.OnClientConnectedCallback -= HandleClientConnected;
        net.OnClientDisconnectCallback -= HandleClientDisconnect;
        net.OnServerStopped -= HandleServerStop;
        net.OnTransportFailure -= Singleton_OnTransportFailure;
    }

    /// <summary>
    /// Admits phones of this build while the match has room; a payload that cannot be read is refused like a
    /// wrong build. The name a phone sent is cleaned here, once, for every phone that shows it.
    /// </summary>
    public void ApprovalCheck(ConnectionApprovalRequest request, ConnectionApprovalResponse response)
    {
        // The response starts as a refusal and one branch alone turns it into an approval, so a
        // path that returns early refuses.
        response.Approved = false;
        response.CreatePlayerObject = true;
        response.PlayerTemplate = null;
        response.Reason = ApprovalReason;
        response.Pending = false;
        bool read = ConnectionPayload.TryParse(request.Payload, out var payload);
        if (read && payload.password == BuildDate)
        {
            // Counts those already connected: with a limit of 10, a request is admitted at 9 and
            // refused at 10.
            if (Net.ConnectedClientsList.Count >= PlayerLimit)
            {
                response.Reason = FullReason;
                return;
            }
            response.Approved = true;
            // Stored under the network id, which is the key GetPlayerData looks up.
            clientData[request.ClientNetworkId] = new PlayerData(PlayerNames.Clean(payload.playerName));
            return;
        }
        response.Reason = BuildReason;
        // The text comes from the other phone, so at most 32 characters reach the log; Math.Min
        // keeps the range valid for shorter ones.
        string received = read ? payload.password[..Math.Min(payload.password.Length, 32)] : "(unreadable payload)";
        Debug.Log("Invalid Password : " + received + " for " + request.ClientNetworkId.ToString(CultureInfo.InvariantCulture));
    }

    private void HandleServerStarted()
    {
        if (!Net.IsHost || GameTimer.Instance is not { } timer) return;
        // No phone is sent where a soldier stands unless its player could soon see him.
        Net.Interest = new SightInterest(Net);
        // The settings were put in this component's fields before the start. Copying them to
        // GameTimer is what lets HandleClientConnected read the map and mode from there.
        timer.MapSelected.Value = MapSelected;
        MapManager.Instance?.ActivateMap(timer.MapSelected.Value);
        timer.TargetScore.Value = GameMinutes;
        timer.GameMode.Value = GameMode;
        // Next(0, 5) gives 0 to 4, so 3 and 4 pick team 2 and the other three values pick team 1.
        // Mode 0 is free for all and has no teams.
        if (GameMode != 0) SetPlayerTeam(World.Random.Next(0, 5) > 2 ? 2 : 1);
        StartGameByTime(10);
    }

    /// <summary>
    /// The delay is a coroutine, so the StopAllCoroutines call in StartAs and StartOverRelay
    /// cancels an opening still pending from an earlier start.
    /// </summary>
    private void StartGameByTime(float seconds) => StartCoroutine(OpenAfter(seconds));

    private IEnumerator OpenAfter(float seconds)
    {
        yield return new WaitForSeconds(seconds);
        yield return WaitBotSpawn();
    }

    /// <summary>Opens the match at once (after the bots): no control calls it, the timer does.</summary>
    public void StartGame() => StartCoroutine(WaitBotSpawn());

    /// <summary>
    /// Bots are set up before the match is flagged as started. The short wait between the two
    /// happens even when there are no bots.
    /// </summary>
    private IEnumerator WaitBotSpawn()
    {
        if (BotCount != 0) SetupBots();
        yield return BotWait;
        if (GameTimer.Instance is { } timer) timer.isGameStarted.Value = true;
    }

    private void SetupBots()
    {
        if (botSpawner is null) return;
        botSpawner.GameObject.SetActive(true);
        // A positive level chosen for this match wins, then the menu's suggestion, then the
        // suggestion for 0 when there is no menu. With BotLevelEnable off, the spawner keeps the
        // level it has.
        if (BotLevelEnable)
            botSpawner.BotFovLevel = BotFovLevel > 0 ? BotFovLevel : MainMenuController.Instance?.SuggestedBotFovLevel() ?? MainMenuController.SuggestedBotFovLevelFor(0);
        botSpawner.BotCount = BotCount;
        if (IsQuickBattle) botSpawner.MaxPlayers = 6;
        botSpawner.SpawnV2();
    }

    private void HandleClientConnected(ulong clientId)
    {
        // Connections of other phones are ignored; what follows concerns this phone's own arrival.
        if (clientId != Net.LocalClientId) return;
        // From here on a disconnect is no longer a failed join, so no FailedJoin is stored for it.
        joiningCode = null;
        leafParticles?.SetActive(true);
        var details = GameObject.Find("GameDetails")?.GetComponent<Label>();
        var timer = GameTimer.Instance;
        if (timer is not null) MapManager.Instance?.ActivateMap(timer.MapSelected.Value);
        bool teams = timer is not null && timer.GameMode.Value != 0;
        string enemy = "";
        if (teams)
        {
            int team = World.Random.Next(0, 5) >= 3 ? 2 : 1;
            SetPlayerTeam(team);
            enemy = team == 1 ? "<color=lime>Green Players</color>" : "<color=red>Red Players</color>";
        }
        if (details is not null) details.Text = teams ? WelcomeTeams(enemy) : WelcomeFreeForAll;
        timer?.BroadcastServerRpc((byte)clientId);
    }

    /// <summary>
    /// The enemy text is inserted as markup without escaping, so pass fixed text such as the
    /// coloured team names, not something a player typed.
    /// </summary>
    public static string WelcomeTeams(string enemy) =>
        "<size=24><b>Welcome To Dunmarrow.</b></size>\r\n\r\n<color=lime>Objective : </color>\r\nWin the game by eliminating " + enemy +
        ".\r\n\r\n<color=lime><b>[Team Deathmatch]</b></color>\r\nTeam with the most kills wins.\r\n\r\n<color=red><b>Good luck Soldier!</b></color>";

    public const string WelcomeFreeForAll =
        "<size=24><b>Welcome To Dunmarrow.</b></size>\r\n\r\n<color=lime>Objective : </color>\r\nWin the game by eliminating others.\r\n\r\n" +
        "<color=lime><b>[Free For All]</b></color>\r\nOnly the top will earn points based on how many players in game.\r\n1/3, 2/4, 3/6+\r\n\r\n" +
        "<color=red><b>Good luck Soldier!</b></color>";

    private void HandleClientDisconnect(ulong clientId)
    {
        var net = Net;
        if (clientId == net.LocalClientId)
        {
            Debug.Log("Discon Leaved!" + clientId.ToString(CultureInfo.InvariantCulture));
            // A reason is passed on when the host sent this phone away; otherwise it is empty and
            // WithReason leaves the reason line out.
            string reason = net.SentAwayByHost ? net.DisconnectReason : "";
            // The reload that follows brings the player back to the join panel, code and all.
            if (joiningCode is not null) World.Instances.Set(new FailedJoin(joiningCode, reason));
            joiningCode = null;
            ShowMessage(WithReason("Failed to connect to server!", reason), ScheduleLeave);
        }
        else if (clientId == NetworkManager.ServerClientId)
        {
            Debug.Log("Host leaved!");
            // Once the game is over the host's departure is expected, so no message interrupts the
            // player.
            if (GameTimer.Instance?.GameOver.Value == true) return;
            ShowMessage("Disconnected from server!", ScheduleLeave);
        }
    }

    /// <summary>A failure told with the reason the host (or the connection) gave, as data.</summary>
    public static string WithReason(string text, string reason) =>
        reason.Length == 0 ? text : text + "\nReason : " + RichText.Escape(reason);

    private void Singleton_OnTransportFailure()
    {
        // StartAs sets this flag around its first solo attempt and retries on a free port, so a
        // failure there must not send the player back to the menu.
        if (trying) return;
        MainMenuController.Instance?.MainMenuShow();
        ShowMessage("Invalid connection data!", ScheduleLeave);
    }

    /// <summary>Raised only on a phone that was the server, once it has stopped.</summary>
    private void HandleServerStop(bool wasHost)
    {
        OnlineRelay.Instance?.LeaveLobby();
        RemoveCallbacks();
    }

    private void ScheduleLeave() => Invoke(nameof(Leave), 0);

    /// <summary>After a join that never reached its host: the join panel again, with the code typed and what to check.</summary>
    private void ResumeFailedJoin()
    {
        // Start calls this after RefreshIP, which fills the same field with this phone's own code;
        // in the reverse order the failed code would be lost.
        if (World.Instances.Get<FailedJoin>() is not { } failed) return;
        // Removed before it is shown, so the next reload does not report the same failure again.
        World.Instances.Set<FailedJoin>(null);
        if (ServerLocalhost is not null) ServerLocalhost.Text = failed.Code;
        MainMenuController.Instance?.ShowJoinFailed(failed.Reason);
    }

    /// <summary>Ends the network game and reloads the game from the loading scene.</summary>
    public void Leave()
    {
        SetStatus("Returning to Main Menu..");
        LoadingScreenUI?.SetActive(true);
        OnlineRelay.Instance?.LeaveLobby();
        // The handlers are still attached during the shutdown, so a server stop raised in it
        // reaches HandleServerStop. The scene is loaded last, after the lobby and network have
        // been told to end.
        NetworkManager.Singleton?.Shutdown();
        RemoveCallbacks();
        World.Scenes.LoadScene(LoaderScene);
    }
}
