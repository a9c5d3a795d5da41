using Dunmarrow.Engine;

namespace Dunmarrow.Game.NetWork;

/// <summary>
/// Online matchmaking over lobbies and the relay. The game services come with the online work; until
/// then every sign-in answers that the player is signed out, and the lobby calls find nothing.
/// </summary>
public sealed class OnlineRelay : Component
{
    public static OnlineRelay? Instance => Singleton<OnlineRelay>.Instance;

    public bool InLobby { get; private set; }

    /// <summary>The result of the last sign-in check.</summary>
    public bool isAuthenticated;

    protected override void Awake() => Singleton<OnlineRelay>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    /// <summary>The sign-in check; with no game services the player stays signed out.</summary>
    public Task<bool> Authenticate()
    {
        Debug.Log("Sign-in check: no game services; signed out");
        return Task.FromResult(isAuthenticated);
    }

    /// <summary>Joins the first open lobby; true when a relay client was started. Signed out, there is none.</summary>
    public Task<bool> QuickJoinLobby()
    {
        Debug.Log("Quick join: not signed in to the lobby service");
        return Task.FromResult(false);
    }

    /// <summary>Lists the open lobbies and hides the overlay when done; signed out, the list is empty.</summary>
    public void ListLobbies(GameObject? loadingScreen)
    {
        Debug.Log("Lobby list: not signed in to the lobby service");
        loadingScreen?.SetActive(false);
    }

    /// <summary>Leaves the joined lobby, if any; harmless when none was joined.</summary>
    public void LeaveLobby()
    {
        if (!InLobby) return;
        InLobby = false;
    }
}
