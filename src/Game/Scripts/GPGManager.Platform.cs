/*
 * Runs the platform sign-in and uses the one-time code it yields to sign in to the back end or to
 * link the guest. SignInServices and LinkGuestAccount store their choice in SignType; with no code
 * in GooglePlayToken they go through SignIn, ProcessAuthentication and GetUserInfo, which fetches
 * a code and calls the chosen one again. That second pass finds the code and spends it. SignType
 * therefore has to be set before SignIn is called.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Platform;
using Dunmarrow.Online;

namespace Dunmarrow.Game;

public sealed partial class GPGManager
{
    /// <summary>Signs in to the Dunmarrow ID itself; its answer goes on to <see cref="ProcessAuthentication"/>.</summary>
    public async Task SignIn()
    {
        using var scope = Calls.Enter();
        Busy("Connecting to " + DunmarrowId.ProductName + "...");
        // With no platform object the answer is false, so the failure path still runs and lowers
        // the loading screen.
        bool ok = Platform is { } plugin && await plugin.Authenticate();
        await ProcessAuthentication(ok);
    }

    public async Task ProcessAuthentication(bool success)
    {
        using var scope = Calls.Enter();
        if (success)
        {
            await GetUserInfo();
            return;
        }
        Debug.Log("Failed sign");
        SetUser("Guest");
        Show(SignInButton);
        // The platform and back-end sign-ins are separate: a back-end session may still be open
        // after this failure, and then its account type replaces the Guest label.
        try
        {
            if (Services is { Authentication.IsSignedIn: true } services)
                SetUser(await HasLinkedIdentity(services) ? PlatformAccountText : GuestAccountText);
        }
        catch (Exception e)
        {
            Debug.Log(Describe(e));
        }
        ShowMessage("Failed connecting to " + DunmarrowId.ProductName + ".");
        Idle();
    }

    /// <summary>The Dunmarrow ID's name on the panel, then a fresh server code that carries the pending flow on.</summary>
    private async Task GetUserInfo()
    {
        string code;
        try
        {
            var plugin = Platform ?? throw new InvalidOperationException("No " + DunmarrowId.ProductName + " in the scene.");
            // The name is escaped because the label reads markup; a name holding tags would
            // otherwise change the text around it.
            SetUser("Welcome\n<color=green><b>" + RichText.Escape(plugin.DisplayName) + "</b></color>");
            FillEmptyName(plugin.DisplayName);
            code = await plugin.RequestServerSideAccess(forceRefreshToken: true);
        }
        catch (Exception e)
        {
            Debug.Log(Describe(e));
            Show(SignInButton);
            Idle();
            return;
        }
        GooglePlayToken = code;
        Hide(SignInButton);
        // SignType 2 resumes linking and 1 resumes the back-end sign-in; any other value, such as
        // the 0 set by the guest sign-in, or an empty code ends here. The code must be stored
        // before this, and the empty check stops the resumed method from asking for a code again
        // without end.
        if (code.Length > 0 && SignType == 2) await LinkGuestAccount();
        else if (code.Length > 0 && SignType == 1) await SignInServices();
        else Idle();
    }

    /// <summary>Signs in to the back end with the Dunmarrow ID.</summary>
    public async Task SignInServices()
    {
        SignType = 1;
        await SignInWithGooglePlayGamesAsync();
    }

    private async Task SignInWithGooglePlayGamesAsync()
    {
        using var scope = Calls.Enter();
        try
        {
            // With no code yet, SignIn comes back into this method once GetUserInfo has stored
            // one, so this outer call has nothing left to do afterwards.
            if (GooglePlayToken.Length == 0)
            {
                Platform?.Activate();
                await InitializeServices();
                await SignIn();
                return;
            }
            var services = Services ?? throw new OnlineException("ServiceUnavailable", "Online services are off.", 0);
            if (services.Authentication.IsSignedIn)
            {
                Hide(ManualSignInButton);
                Idle();
                return;
            }
            Busy("Signing-in with " + DunmarrowId.ProductName + "...");
            // SpendCode empties the field before the request goes out, so a failed attempt leaves
            // no used code behind.
            await Calls.Ask(services.Authentication.SignInWithPlatformCodeAsync(SpendCode()));
            // Has to precede the assignment of AutoSignIn below: with the field already true the
            // preference would not be written.
            RememberAutoSignIn();
            SetUser(PlatformAccountText);
            FillEmptyName(services.Authentication.PlayerName);
            Debug.Log("Sign-In Success." + services.Authentication.PlayerId);
            foreach (var hidden in new Component?[] { ManualSignInButton, GuestBindButton, GuestSignInButton, SignInOptionButton }) Hide(hidden);
            SignInOptionCanvas?.SetActive(false);
            Show(SignOutButton);
            AutoSignIn = true;
            var stats = (gameDataManager ?? GameData.GameDataManager.Instance)?.playerStatsData;
            ShowMessage("Successfull Sign-In.\n" + DunmarrowId.ProductName + ".");
            // Recorded matches or seasons mean local progress, so no restore is started. Zero in
            // both, or no stats at all, goes on to the cloud restore.
            if (stats is { } s && (s.matches != 0 || s.seasons != 0))
            {
                Idle();
                return;
            }
            Debug.Log("Display Restore option");
            if (CloudSaveManager.Instance is { } cloud) await cloud.RestoreCloud();
            else Idle();
        }
        catch (OnlineException e)
        {
            ShowMessage("Error : " + e.Message);
            Debug.Log(Describe(e));
            Idle();
        }
        catch (Exception e)
        {
            Debug.Log(Describe(e));
            Idle();
        }
    }

    /// <summary>Links the signed-in guest with the Dunmarrow ID.</summary>
    public async Task LinkGuestAccount()
    {
        SignType = 2;
        await LinkWithGooglePlayGamesAsync();
    }

    private async Task LinkWithGooglePlayGamesAsync()
    {
        using var scope = Calls.Enter();
        Busy("Linking with " + DunmarrowId.ProductName + "...");
        var services = Services;
        // Checked before the code, so that without a guest session no platform sign-in is started.
        if (services is not { Authentication.IsSignedIn: true })
        {
            ShowMessage("Please sign-in first using Guest Account.");
            Idle();
            return;
        }
        if (GooglePlayToken.Length == 0)
        {
            Platform?.Activate();
            await InitializeServices();
            await SignIn();
            return;
        }
        // Success and the caught failures both reach the Idle after the handlers; the two filtered
        // reasons get their own message and also hide the bind and guest buttons.
        try
        {
            await Calls.Ask(services.Authentication.LinkWithPlatformCodeAsync(SpendCode()));
            RememberAutoSignIn();
            Hide(GuestBindButton);
            Hide(GuestSignInButton);
            SetUser(PlatformAccountText);
            ShowMessage("Account successfully bind to " + DunmarrowId.ProductName + ".");
        }
        catch (AuthenticationException e) when (e.Reason == Contracts.Errors.Reasons.AccountAlreadyLinked)
        {
            SetUser(GuestAccountText);
            ShowMessage("This " + DunmarrowId.ProductName + " user is already linked with another account.\nSign In Instead using " + DunmarrowId.ProductName + ".");
            Hide(GuestBindButton);
            Hide(GuestSignInButton);
        }
        catch (AuthenticationException e) when (e.Reason == Contracts.Errors.Reasons.LinkLimitExceeded)
        {
            SetUser(GuestAccountText);
            ShowMessage("Account link limit reached!");
            Hide(GuestBindButton);
            Hide(GuestSignInButton);
        }
        catch (OnlineException e)
        {
            SetUser(GuestAccountText);
            ShowMessage("Error : " + e.Message);
            Debug.Log(Describe(e));
        }
        catch (Exception e)
        {
            SetUser(GuestAccountText);
            Debug.Log(Describe(e));
        }
        Idle();
    }

    /// <summary>A server code works once: the next flow asks for a fresh one instead of sending a spent code.</summary>
    private string SpendCode()
    {
        string code = GooglePlayToken;
        GooglePlayToken = "";
        return code;
    }

    private void RememberAutoSignIn()
    {
        // The stored 1 is what StartSequence reads into AutoSignIn at the next start.
        if (AutoSignIn) return;
        World.Prefs.SetInt(AutoSignInKey, 1);
    }
}
