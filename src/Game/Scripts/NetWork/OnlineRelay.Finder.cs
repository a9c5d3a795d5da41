/*
 * Steps the waiting-room matchmaking once a frame from Update, after SetOnlineBattle has reset the
 * shared state and raised isOnlineBattle. The value of joinedLobby picks the step: null searches
 * and later creates, a lobby hosted by this player counts down to the start, and one hosted by
 * another player waits for its relay code. The host writes that code into the lobby after its
 * relay game has started, and guests see it through the periodic refresh of joinedLobby. Frames go
 * on during an await, so timers and flags are set before the service call they guard.
 */
using System.Collections;
using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Sequences;

namespace Dunmarrow.Game.NetWork;

/// <summary>The waiting-room quick battle: search, else create and wait, then host; a joined phone starts on the relay code.</summary>
public sealed partial class OnlineRelay
{
    public const string QuickLobbyName = "QuickLobby";
    public const int QuickLobbyPlayers = 6;

    /// <summary>
    /// The suffix keeps quick lobbies out of the custom lobby list, since RowsOf accepts only
    /// lobbies that carry the plain BuildDate.
    /// </summary>
    private string QuickBuild => BuildDate + "x";

    public async void SetOnlineBattle()
    {
        using var _ = frameContext.Enter();
        if (string.IsNullOrEmpty(IGN?.Text))
        {
            ShowMessage("Please input your IGN in profile!");
            return;
        }
        LoadingScreenUI?.SetActive(true);
        LoadingCancellationButton?.SetActive(true);
        if (!await Authenticate())
        {
            LoadingScreenUI?.SetActive(false);
            ShowMessage("Please sign-in first to connect to game server");
            return;
        }
        joinedLobby = hostLobby = null;
        gameStarted = lobbyCreationRequested = false;
        MaxHostWaitingTime = 20;
        MaxClientWaitingTime = 15;
        // Switches on the stepping in Update, so the lobbies, flags and countdowns above have to
        // be reset by now.
        isOnlineBattle = true;
        searchRound++;
    }

    /// <summary>Counts the starts and cancels of the search, so an answer to an earlier one is not taken as the current.</summary>
    private int searchRound;

    private async void HandleLobbyFinder()
    {
        try
        {
            // Starts at 15 + 20 = 35 seconds. Each step lowers just one of the two parts, so a
            // guest who joins after 5 seconds goes on from 30 without a jump.
            TotalWaitingTime = MaxClientWaitingTime + MaxHostWaitingTime;
            if (joinedLobby is null) await Search();
            else if (joinedLobby.HostId == playerId) Host(joinedLobby);
            else WaitForRelayCode(joinedLobby);
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
            ResetMatchmaking();
        }
    }

    private int Shown => (int)TotalWaitingTime;

    private async Task Search()
    {
        float dt = Time.DeltaTime;
        if (MaxClientWaitingTime > 0)
        {
            MaxClientWaitingTime -= dt;
            SetStatus("Finding Matches " + Shown);
            MinWaitingTime -= dt;
            if (MinWaitingTime < 0)
            {
                // Set before the await, because later frames enter Search again while the query is
                // still running; this spaces the queries about 2 seconds apart.
                MinWaitingTime = 2;
                // A cancel or a new start raises searchRound during the await: a query begun in
                // round 1 and answered in round 2 has its lobby left, not stored.
                int round = searchRound;
                var found = await QuickJoin2Lobby();
                if (round != searchRound)
                {
                    LeaveStale(found);
                    return;
                }
                TempLobby = found;
                // A slow earlier query can overlap this one, so an empty answer must not wipe a
                // lobby that is already joined.
                if (found is not null) joinedLobby = found;
            }
        }
        else if (MaxClientWaitingTime < 0)
        {
            if (!lobbyCreationRequested)
            {
                // Raised before the await, or the following frames would each create another
                // lobby.
                lobbyCreationRequested = true;
                int round = searchRound;
                var created = await QuickCreateLobby();
                if (round != searchRound)
                {
                    LeaveStale(created);
                    return;
                }
                joinedLobby = created;
            }
            else if (LoadingCancellationButton is { ActiveSelf: false } cancel)
                cancel.SetActive(true);
        }
    }

    /// <summary>A lobby joined or created for a search that was cancelled meanwhile: left again, so nobody waits in it.</summary>
    private void LeaveStale(Lobby? lobby)
    {
        if (lobby is null) return;
        if (hostLobby?.Id == lobby.Id) hostLobby = null;
        // LeaveLobby acts on joinedLobby and clears it before its first await, so the stale lobby
        // is swapped in for the call and the current one put back. After QuickCreateLobby the
        // current one can be the stale lobby itself; then null stays.
        var current = joinedLobby;
        joinedLobby = lobby;
        LeaveLobby();
        joinedLobby = current?.Id == lobby.Id ? null : current;
    }

    private void Host(Lobby lobby)
    {
        float dt = Time.DeltaTime;
        if (MaxHostWaitingTime > 0)
        {
            // A player waiting for others can always give up: the button goes only when the match starts.
            if (LoadingCancellationButton is { ActiveSelf: false } cancel) cancel.SetActive(true);
            MaxHostWaitingTime -= dt;
            MinWaitingTime -= dt;
            string ending;
            // Animates the dots: one from 2.5 down to 1.5, two from there to 0, and three for the
            // single frame that resets the timer.
            if (MinWaitingTime < 0)
            {
                MinWaitingTime = 2.5f;
                ending = "/6)...";
            }
            else ending = MinWaitingTime >= 1.5f ? "/6)." : "/6)..";
            SetStatus("Waiting Others " + Shown + " (" + lobby.Players.Count + ending);
        }
        else if ((MaxHostWaitingTime < 0 || lobby.Players.Count == QuickLobbyPlayers) && !gameStarted) // exactly 0 counts only with a full room
        {
            // Keeps Update from stepping the finder again, so hosting starts once although
            // StartHost can span many frames.
            gameStarted = true;
            LoadingCancellationButton?.SetActive(false);
            StartHostAndMark();
        }
    }

    private async void StartHostAndMark()
    {
        // On null, StartHost has already told the player and reset the matchmaking. The code is
        // published only after hosting has begun, because guests connect as soon as they read it.
        if (await StartHost() is not { } code) return;
        await UpdateGameLobby("Started", code);
        StartCoroutine(LeaveLater());
    }

    private void WaitForRelayCode(Lobby lobby)
    {
        float dt = Time.DeltaTime;
        MaxHostWaitingTime -= dt;
        // The guest's countdown runs on below zero while the host is late, so the displayed value
        // is held at 0.
        int shown = TotalWaitingTime < 0 ? 0 : Shown;
        MinWaitingTime -= dt;
        if (MinWaitingTime < 0)
        {
            MinWaitingTime = 2.5f;
            SetStatus("Waiting Others " + shown + " (" + lobby.Players.Count + "/6)...");
        }
        else if (MinWaitingTime > 1.1f)
            SetStatus("Waiting Others " + shown + " (" + lobby.Players.Count + "/6)..");
        // Stays "0" from QuickCreateLobby until the host's UpdateGameLobby replaces it and
        // HandleLobbyUpdate fetches the change.
        string code = Value(lobby, JoinCodeKey);
        if (code != "0" && !gameStarted)
        {
            gameStarted = true;
            StartClient(code);
            LoadingCancellationButton?.SetActive(false);
            StartCoroutine(LeaveLater());
        }
    }

    private IEnumerator LeaveLater()
    {
        // Guests refresh the lobby about every 2 seconds, so a host deleting it at once could
        // remove the code before they have read it.
        yield return new WaitForSeconds(10);
        LeaveLobby();
    }

    /// <summary>The oldest waiting quick lobby of this build, joined; null when there is none or the search failed.</summary>
    public async Task<Lobby?> QuickJoin2Lobby()
    {
        using var _ = frameContext.Enter();
        try
        {
            var lobbies = RequireServices().Lobbies;
            var filters = new List<QueryFilter>
            {
                new(FilterField.S2, FilterOp.EQ, QuickBuild),
                new(FilterField.S1, FilterOp.EQ, "Waiting"),
            };
            // Another phone may fill the lobby between this query and the join; that failure also
            // becomes null, and Search asks again after its pause.
            var found = await Ask(lobbies.QueryLobbiesAsync(new QueryLobbiesRequest(filters, NewestFirst: false)));
            if (found.Count == 0) return null;
            return await Ask(lobbies.JoinLobbyByIdAsync(found[0].Id));
        }
        catch (Exception e)
        {
            Debug.Log("No lobby found!\n" + e.Message);
            return null;
        }
    }

    /// <summary>Opens this phone's waiting room; null after a failure, which the player is told of.</summary>
    public async Task<Lobby?> QuickCreateLobby()
    {
        using var _ = frameContext.Enter();
        try
        {
            // StartHost later copies this into the session's BotCount.
            botCount = 6;
            // Build and status need these index slots, S2 and S1, because QuickJoin2Lobby filters
            // on them.
            var data = new Dictionary<string, DataEntry>
            {
                [JoinCodeKey] = new("0"),
                [BuildDateKey] = new(QuickBuild, Index: IndexSlot.S2),
                [GameModeKey] = new("Free For All"),
                [GameStatusKey] = new("Waiting", Index: IndexSlot.S1),
            };
            var lobby = await Ask(RequireServices().Lobbies.CreateLobbyAsync(QuickLobbyName, QuickLobbyPlayers, data));
            hostLobby = joinedLobby = lobby;
            return lobby;
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
            ShowMessage("Failed creating lobby!\nReason : " + (FailureReason(e) is { Length: > 0 } reason ? reason : e.Message));
            ShowStartMenu();
            return null;
        }
    }
}
