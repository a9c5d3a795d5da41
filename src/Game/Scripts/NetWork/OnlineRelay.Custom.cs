/*
 * Connects named lobbies to relay matches by way of a join code stored in the lobby's data.
 * CreateLobby makes the lobby with an empty code, fills the session's settings, starts the relay
 * host and then publishes the code. JoinSelectedLobby and QuickJoinLobby read that code and hand
 * it to JoinRelay. The flows enter frameContext before their first await, so that they resume on
 * the main thread, and they record their lobby in joinedLobby, with hostLobby set as well when
 * creating.
 */
using System.Globalization;
using Dunmarrow.Contracts.Lobbies;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Sequences;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Utils;
using Dunmarrow.Online;

namespace Dunmarrow.Game.NetWork;

/// <summary>Named lobbies for up to ten players: created with their settings, listed, joined and quick-joined.</summary>
public sealed partial class OnlineRelay
{
    public const string LobbyNamePreference = "LobbyName";
    public const int CustomLobbyPlayers = 10;

    public InputField? LobbyName;
    public InputField? LobbyGameMinute;
    public ListValueManager? GameModeInput;
    public InputField? LobbyBotCountInput;
    public Button? CreateLobbyButton;

    /// <summary>
    /// Being async void, it gives its caller nothing to await or catch, so the catch below has to
    /// deal with every failure itself.
    /// </summary>
    public async void CreateLobby()
    {
        using var _ = frameContext.Enter();
        try
        {
            string name = LobbyName?.Text ?? "";
            // Goes to the same catch as a service failure, so an empty name produces a message and
            // the start menu, before any lobby has been created.
            if (name.Length == 0) throw new InvalidOperationException("No lobby name");
            // The match takes the screen from the menu, as every other start does.
            ShowStarting();
            LoadingScreenUI?.SetActive(true);
            // Text that is not a number, or does not fit the type, becomes 0 instead of failing:
            // "12" gives 12 bots, while "300" overflows a byte and gives 0. The minutes follow the
            // same rule for a short.
            botCount = byte.TryParse(LobbyBotCountInput?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var bots) ? bots : (byte)0;
            short minutes = short.TryParse(LobbyGameMinute?.Text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var m) ? m : (short)0;
            byte mode = (byte)(GameModeInput?.CurrentValueIndex ?? 0);
            string modeText = GameModeInput?.CurrentValue ?? "";
            Debug.Log("Relay Code : ");
            var services = RequireServices();
            var data = new Dictionary<string, DataEntry>
            {
                [JoinCodeKey] = new(""),
                [BuildDateKey] = new(BuildDate),
                [GameModeKey] = new(modeText),
                [GameStatusKey] = new("Pubs", Index: IndexSlot.S1),
            };
            var lobby = await Ask(services.Lobbies.CreateLobbyAsync(name, CustomLobbyPlayers, data));
            Debug.Log("Lobby Created : " + lobby.Name + " @ " + Time.GameTime);
            // Recorded before the relay steps, so the fields already name the lobby if one of
            // those steps throws.
            hostLobby = joinedLobby = lobby;
            var payload = Payload(removeCommas: true);
            var session = Session;
            ActivateNextMap(session);
            if (botCount != 0) aiSetup?.SetActive(true);
            // These fields must be filled before StartRelay, because HandleServerStarted copies
            // the minutes, mode and map when the server starts. The new dictionary drops the
            // players of an earlier match.
            session.clientData = [];
            session.GameMinutes = minutes;
            session.GameMode = mode;
            session.BotCount = botCount;
            session.PlayerLimit = CustomLobbyPlayers;
            ShutDownIfListening();
            var allocation = await Ask(services.Relay.CreateAllocationAsync(CustomLobbyPlayers));
            string code = await Ask(services.Relay.GetJoinCodeAsync(allocation.AllocationId));
            StartRelay(RelayService.HostData(allocation), payload, host: true);
            // The code is published after the host has started, so nobody can read it from the
            // lobby before there is a host to reach. The lobby returned by the update replaces the
            // one held so far.
            hostLobby = joinedLobby = await Ask(services.Lobbies.UpdateLobbyAsync(lobby.Id, new() { [JoinCodeKey] = new(code) }));
            Debug.Log("Lobby Updated " + Time.GameTime);
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
            ShowMessage("Failed creating lobby!\nReason : " + FailureReason(e));
            ShowStartMenu();
        }
    }

    /// <summary>A row's join button; the relay code is read from the joined lobby itself.</summary>
    public async void JoinSelectedLobby(string lobbId, string relayCode)
    {
        using var _ = frameContext.Enter();
        try
        {
            SetStatus("Trying to join...");
            LoadingScreenUI?.SetActive(true);
            ServerMenu?.SetActive(false);
            IngameMenu?.SetActive(true);
            var lobby = await Ask(RequireServices().Lobbies.JoinLobbyByIdAsync(lobbId));
            Debug.Log("Relay Code : " + Masked(Value(lobby, JoinCodeKey)));
            // Set once the service has accepted the join, and before the relay connection is
            // tried.
            joinedLobby = lobby;
            await JoinRelay(Value(lobby, JoinCodeKey), removeCommas: true);
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
            ShowMessage("Unable to join lobby!\nReason : " + FailureReason(e));
            ShowStartMenu();
        }
    }

    /// <summary>Straight into the first listed lobby's relay; false when there is none or the list could not be read.</summary>
    public async Task<bool> QuickJoinLobby()
    {
        using var _ = frameContext.Enter();
        IReadOnlyList<Lobby> found;
        try
        {
            // The try covers the query alone. A failure in JoinRelay further down is not turned
            // into false but reaches the awaiting caller as an exception.
            found = await Ask(RequireServices().Lobbies.QueryLobbiesAsync());
        }
        catch (OnlineException e)
        {
            Debug.Log(e.ToString());
            return false;
        }
        if (found.Count == 0) return false;
        // Takes the first lobby in the order the service returned, and uses the join code from the
        // query result without calling JoinLobbyByIdAsync.
        joinedLobby = found[0];
        await JoinRelay(Value(found[0], JoinCodeKey), removeCommas: true);
        return true;
    }

    public void SaveLobbyName() => World.Prefs.SetString(LobbyNamePreference, LobbyName?.Text ?? "");

    /// <summary>
    /// An empty saved name counts as none, so the field keeps its present text; saving an empty
    /// field therefore does not blank it later.
    /// </summary>
    public void GetLobbyName()
    {
        if (World.Prefs.GetString(LobbyNamePreference) is { Length: > 0 } saved && LobbyName is not null) LobbyName.Text = saved;
    }
}
