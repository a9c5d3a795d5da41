using Dunmarrow.Engine;
using Dunmarrow.Game.NetWork;

namespace Dunmarrow.Game.UI;

public sealed partial class MainMenuController
{
    /// <summary>Online play: signed in, the online panel opens; signed out, the player is told to sign in.</summary>
    public async Task PlayOnline()
    {
        if (!HasName()) return;
        LoadingScreen?.SetActive(true);
        try
        {
            var online = OnlineRelay.Instance;
            bool signedIn = online is { isAuthenticated: true } || (online is not null && await online.Authenticate() && online.isAuthenticated);
            LoadingScreen?.SetActive(false);
            if (signedIn)
            {
                MenuSelection?.SetActive(false);
                MenuOnlinePublicSelection?.SetActive(true);
                return;
            }
            MessageBoxManager.Of(World)?.ShowMessage(SignInFirstMessage);
        }
        catch (Exception e)
        {
            Debug.Log("Online play failed: " + e.Message);
            LoadingScreen?.SetActive(false);
        }
    }

    /// <summary>Joins the first open online match, if any.</summary>
    public async Task QuickJoin()
    {
        LoadingScreen?.SetActive(true);
        try
        {
            if (OnlineRelay.Instance is { } online && await online.QuickJoinLobby())
            {
                IngameUI?.SetActive(true);
                ServerSelection?.SetActive(false);
            }
            else if (OnlineRelay.Instance is not { isAuthenticated: true })
            {
                MessageBoxManager.Of(World)?.ShowMessage(SignInFirstMessage);
            }
        }
        catch (Exception e)
        {
            Debug.Log("Quick join failed: " + e.Message);
        }
        LoadingScreen?.SetActive(false);
    }

    public void OpenLobbies()
    {
        MenuOnlinePublicSelection?.SetActive(false);
        MenuOnlineLobbiesSelection?.SetActive(true);
        ListAvailableLobbies();
    }

    public void ListAvailableLobbies()
    {
        LoadingScreen?.SetActive(true);
        OnlineRelay.Instance?.ListLobbies(LoadingScreen);
    }
}
