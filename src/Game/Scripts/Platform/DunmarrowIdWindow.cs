using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Online;

namespace Dunmarrow.Game.Platform;

/// <summary>
/// The Dunmarrow ID sign-in window, where a phone shows its platform's sign-in: a username and a
/// password to sign in, and a display name as well to create an account. The password is sent once
/// and cleared from the field; it is never kept or written anywhere.
/// </summary>
public sealed class DunmarrowIdWindow : Component
{
    public const string SigningIn = "Signing in...";
    public const string CreatingText = "Creating your Dunmarrow ID...";
    public const string Unreachable = "<color=red>The game server cannot be reached.</color>";
    public const string SignInHint = "Sign in with your Dunmarrow ID, or create one: your progress then follows you to every machine.";
    public const string NeedBoth = "Type your username and password.";
    public const string NeedDisplayName = "Type the name others see.";
    public const string CreateHint = "Choose a username (3 to 32 letters, digits, _ . -), a password (8 or more characters) and the name others see.";

    public GameObject? Root;
    public Label? Heading;
    public InputField? Username;
    public InputField? Password;
    public InputField? DisplayNameField;
    public GameObject? DisplayNameRow;
    public Button? SignInButton;
    public Button? CreateAccountButton;
    public Button? CancelButton;
    public Label? StatusText;

    /// <summary>Whether the window creates an account rather than signing in to one.</summary>
    public bool CreatesAccount { get; private set; }

    private TaskCompletionSource<bool>? pending;
    private bool busy;

    /// <summary>A sign-in or account creation is on its way.</summary>
    public bool Busy => busy;

    private ServiceCalls Calls => ServiceCalls.Of(World);

    /// <summary>Connects the window's buttons; the scene does it as it builds the window, which starts hidden.</summary>
    public void Wire()
    {
        SignInButton?.OnClick.AddListener(() => _ = Submit());
        CreateAccountButton?.OnClick.AddListener(() => _ = CreateOrSwitch());
        CancelButton?.OnClick.AddListener(Cancel);
    }

    public bool IsOpen => Root?.ActiveSelf ?? false;

    /// <summary>Opens the window; answers true once the player has signed in, false when he cancels.</summary>
    public Task<bool> Ask()
    {
        pending?.TrySetResult(false);
        pending = new TaskCompletionSource<bool>();
        SetMode(create: false);
        Say(SignInHint);
        Root?.SetActive(true);
        Username?.ActivateInputField();
        return pending.Task;
    }

    public void Cancel() => Close(false);

    /// <summary>Signs in with what the fields hold, or creates the account in the create mode.</summary>
    public async Task Submit()
    {
        if (busy) return;
        if (Services is not { } services)
        {
            Say(Unreachable);
            return;
        }
        string user = Username?.Text.Trim() ?? "", password = Password?.Text ?? "";
        if (user.Length == 0 || password.Length == 0)
        {
            Say(NeedBoth);
            return;
        }
        if (CreatesAccount && (DisplayNameField?.Text.Trim() ?? "").Length == 0)
        {
            Say(NeedDisplayName);
            return;
        }
        busy = true;
        using var scope = Calls.Enter();
        try
        {
            if (CreatesAccount)
            {
                Say(CreatingText);
                await Calls.Ask(services.Platform.CreateAccountAsync(user, password, DisplayNameField!.Text.Trim()));
            }
            Say(SigningIn);
            await Calls.Ask(services.Platform.AuthenticateAsync(user, password));
            Close(true);
        }
        catch (OnlineException e)
        {
            // The service's own words: "The username or the password is wrong.", "That username is taken." ...
            Say("<color=red>" + RichText.Escape(e.Message) + "</color>");
            Debug.Log("Dunmarrow ID sign-in refused: " + e.Reason);
        }
        finally
        {
            busy = false;
            Password?.SetTextWithoutNotify("");
        }
    }

    /// <summary>The create button: first shows the display-name field, then creates the account.</summary>
    private Task CreateOrSwitch()
    {
        if (CreatesAccount) return Submit();
        SetMode(create: true);
        Say(CreateHint);
        return Task.CompletedTask;
    }

    private void SetMode(bool create)
    {
        CreatesAccount = create;
        DisplayNameRow?.SetActive(create);
        if (Heading is not null) Heading.Text = create ? "CREATE DUNMARROW ID" : "SIGN IN TO DUNMARROW ID";
        if (SignInButton?.GetComponentInChildren<Label>(includeInactive: true) is { } signIn) signIn.Text = create ? "CREATE AND SIGN IN" : "SIGN IN";
        CreateAccountButton?.GameObject.SetActive(!create);
    }

    private void Close(bool signedIn)
    {
        Password?.SetTextWithoutNotify("");
        Root?.SetActive(false);
        var answer = pending;
        pending = null;
        answer?.TrySetResult(signedIn);
    }

    private void Say(string text)
    {
        if (StatusText is not null) StatusText.Text = text;
    }

    private OnlineServices? Services => ServiceCalls.Services(World);
}
