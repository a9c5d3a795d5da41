using Dunmarrow.Engine;
using Dunmarrow.Game.NetWork;

namespace Dunmarrow.Game.UI;

public sealed partial class MainMenuController
{
    /// <summary>Online play: signed in, the online panel opens; signed out, the player is told to sign in.</summary>
    public async Task PlayOnline()
    {
        if (!HasName()) return;
        if (OnlineRelay.Instance is not { } online)
        {
            MessageBoxManager.Of(World)?.ShowMessage(SignInFirstMessage);
            return;
        }
        using var _ = online.OnMainThread();
        LoadingScreen?.SetActive(true);
        try
        {
            bool signedIn = online.isAuthenticated || (await SignIn(online) && online.isAuthenticated);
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

    /// <summary>Joins the first open online match, if any; a player not signed in is told to sign in first.</summary>
    public async Task QuickJoin()
    {
        if (OnlineRelay.Instance is not { } online)
        {
            MessageBoxManager.Of(World)?.ShowMessage(SignInFirstMessage);
            return;
        }
        using var _ = online.OnMainThread();
        LoadingScreen?.SetActive(true);
        try
        {
            if (!online.isAuthenticated && !await SignIn(online))
                MessageBoxManager.Of(World)?.ShowMessage(SignInFirstMessage);
            else if (await online.QuickJoinLobby())
            {
                IngameUI?.SetActive(true);
                ServerSelection?.SetActive(false);
            }
        }
        catch (Exception e)
        {
            // A first lobby without a working relay code, say: logged, and the menu stays.
            Debug.Log("Quick join failed: " + e.Message);
        }
        LoadingScreen?.SetActive(false);
    }

    /// <summary>Online play takes the session the account panel signed in; it signs nobody in itself.</summary>
    private static Task<bool> SignIn(OnlineRelay online) => online.Authenticate();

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

    /// <summary>From the online panel to the form of a lobby of one's own.</summary>
    public void OpenCreateLobby()
    {
        MenuOnlinePublicSelection?.SetActive(false);
        MenuOnlineCreateSelection?.SetActive(true);
    }
}
