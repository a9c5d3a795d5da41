/*
 * Covers the ways into and out of an account: guest sign-in, a cached session, the Dunmarrow ID
 * with and without its window, cancelling, and signing out. Where no input is needed the tests let
 * Run finish the task. Where the ID window must be answered they start the task, step time until
 * the window is up, fill it in or cancel it, and step until the task completes. Buttons, messages,
 * preferences and the service client then show the resulting state.
 */
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Tests.Online;

namespace Dunmarrow.Game.Tests.Accounts;

public sealed class SignInTests
{
    [Fact]
    public async Task A_guest_sign_in_shows_the_guest_account_the_bind_and_sign_out_buttons()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        var a = Account.Refs(phone);
        Assert.False(Account.Shown(a.SignOutButton));

        online.Run(phone, () => Account.Gpg(phone).GuestAuthenticate());

        Assert.Equal("Guest Account", a.UserUI.Text);
        Assert.Equal("Guest Sign-in Success.", phone.Message);
        Assert.True(Account.Shown(a.GuestBindButton) && Account.Shown(a.SignOutButton));
        // None of the three ways to sign in may still be offered once the guest is in.
        Assert.False(Account.Shown(a.SignInOptionButton) || Account.Shown(a.GuestSignInButton) || Account.Shown(a.ManualSignInButton));
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
        Assert.Equal("Anvil", phone.Refs.NameUI.Text);

        // A second attempt with a live session ends at a message and starts no new sign-in.
        online.Run(phone, () => Account.Gpg(phone).GuestAuthenticate());
        Assert.Equal("Already Sign-in!", phone.Message);
    }

    /// <summary>
    /// Both cases start from a data folder that holds a session. With the flag on, the player goes
    /// straight in; with it off, the same button opens the canvas with the sign-in options.
    /// </summary>
    [Theory]
    [InlineData(1, true)]
    [InlineData(0, false)]
    public async Task The_sign_in_button_reuses_a_cached_session_only_with_auto_sign_in(int autoSignIn, bool straightIn)
    {
        await using var service = await LoopbackService.StartAsync();
        string folder = Directory.CreateTempSubdirectory("dunmarrow-cached-").FullName;
        using var first = new OnlinePhones(service.Address);
        var before = first.Add("Anvil", signIn: false, folder: folder);
        first.Run(before, () => Account.Gpg(before).GuestAuthenticate());
        // Kept so that the second run can be shown to resume this very player and not to create a
        // new guest.
        string player = Account.Services(before).Authentication.PlayerId!;

        // The next run of the game: a fresh client over the same data folder.
        using var second = new OnlinePhones(service.Address);
        var phone = second.Add("Anvil", signIn: false, folder: folder);
        second.StepSeconds(0.2f);
        // As the scene start reads it from the preference of the earlier run.
        Account.Gpg(phone).AutoSignIn = autoSignIn == 1;
        using (phone.World.Enter()) Account.Gpg(phone).SignInOrShowOption();
        second.StepSeconds(0.5f);

        // The cached session must be found in both cases, which proves that the flag alone makes
        // the difference below.
        Assert.True(phone.Logged("session True"));
        Assert.Equal(straightIn, Account.Services(phone).Authentication.IsSignedIn);
        Assert.Equal(!straightIn, Account.Refs(phone).SignInOptionCanvas.ActiveSelf);
        if (straightIn) Assert.Equal(player, Account.Services(phone).Authentication.PlayerId);
    }

    /// <summary>
    /// A profile counts as fresh only with no matches and no seasons. One match or one season is
    /// enough to keep the restore from starting and replacing progress.
    /// </summary>
    [Theory]
    [InlineData(0, 0, true)]
    [InlineData(1, 0, false)]
    [InlineData(0, 1, false)]
    public async Task The_first_Dunmarrow_ID_sign_in_of_a_fresh_profile_starts_the_restore(int matches, int seasons, bool restores)
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        (phone.Refs.GameData.playerStatsData.matches, phone.Refs.GameData.playerStatsData.seasons) = (matches, seasons);
        // The ID is signed in first, so SignInServices goes through without opening the window.
        Account.SignInId(online, phone, Account.NewId(service.Address, "Anvil Prime"));
        var messages = new List<string>();
        // The sign-in and the cloud save report through separate events. Collecting both in one
        // list keeps their order, where the phone's last message would show just the final one.
        Account.Gpg(phone).MessageShown += messages.Add;
        Account.Refs(phone).Cloud.MessageShown += messages.Add;

        online.Run(phone, () => Account.Gpg(phone).SignInServices());

        Assert.Equal("Successfull Sign-In.\nDunmarrow ID.", messages[0]);
        Assert.Equal("Dunmarrow ID Account", Account.Refs(phone).UserUI.Text);
        Assert.Equal(1, phone.World.Prefs.GetInt(GPGManager.AutoSignInKey));
        Assert.True(phone.Logged("Sign-In Success."));
        Assert.Equal(restores, phone.Logged("Display Restore option"));
        // Nothing was backed up for this account: the restore leaves the fresh profile as it was.
        Assert.Equal(restores ? ["Successfull Sign-In.\nDunmarrow ID.", "No backup found in the cloud."] : ["Successfull Sign-In.\nDunmarrow ID."], messages);
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
    }

    [Fact]
    public async Task Signing_in_through_the_Dunmarrow_ID_window_takes_the_typed_account_and_clears_the_password()
    {
        await using var service = await LoopbackService.StartAsync();
        string user = Account.NewId(service.Address, "Window Walker");
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        var a = Account.Refs(phone);
        online.StepSeconds(0.2f);
        Task flow;
        // The task stays pending while the window is open, so it is stored here and stepped to its
        // end after the right password is given.
        using (phone.World.Enter()) flow = Account.Gpg(phone).SignInServices();
        online.StepSeconds(0.3f);
        Assert.True(a.IdWindow.ActiveSelf);
        Assert.Equal("Connecting to Dunmarrow ID...", phone.Refs.LoadingStatusUI.Text);

        a.IdUsername.Text = user;
        a.IdPassword.Text = "not the password";
        using (phone.World.Enter()) a.IdSignInButton.Click();
        online.StepSeconds(0.5f);
        // A wrong password neither closes the window nor ends the task. It shows the reason and
        // empties the password field, while the loading text belongs to the waiting task behind
        // it.
        Assert.True(a.IdWindow.ActiveSelf);
        Assert.Contains("wrong", a.IdStatus.Text, StringComparison.Ordinal);
        Assert.Equal("", a.IdPassword.Text);

        // Only the password is typed again; the user name is still in its field.
        a.IdPassword.Text = Account.Password;
        using (phone.World.Enter()) a.IdSignInButton.Click();
        online.StepUntil(() => flow.IsCompleted, "the sign-in", 5);
        Assert.False(a.IdWindow.ActiveSelf);
        Assert.Equal("", a.IdPassword.Text);
        Assert.True(Account.Services(phone).Authentication.IsSignedIn);
        Assert.True(Account.Gpg(phone).IsConnectedToGPG());
        Assert.Equal("Dunmarrow ID Account", a.UserUI.Text);
    }

    [Fact]
    public async Task Cancelling_the_Dunmarrow_ID_window_fails_the_connection_and_leaves_a_guest_signed_in()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        var a = Account.Refs(phone);
        online.Run(phone, () => Account.Gpg(phone).GuestAuthenticate());
        Task flow;
        // The guest has no ID session, so linking opens the window, and cancelling it must
        // complete the task instead of leaving it waiting.
        using (phone.World.Enter()) flow = Account.Gpg(phone).LinkGuestAccount();
        online.StepSeconds(0.3f);
        using (phone.World.Enter()) a.IdCancelButton.Click();
        online.StepUntil(() => flow.IsCompleted, "the cancelled sign-in", 3);

        Assert.True(phone.Logged("Failed sign"));
        Assert.Equal("Failed connecting to Dunmarrow ID.", phone.Message);
        // The failed connection touches the ID only. The guest's account line stays, the sign-in
        // button is there for another try, and the loading screen is gone.
        Assert.Equal("Guest Account", a.UserUI.Text);
        Assert.True(Account.Shown(a.SignInButton));
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
    }

    [Fact]
    public async Task Signing_out_ends_the_session_and_the_same_guest_signs_in_again()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        online.Run(phone, () => Account.Gpg(phone).GuestAuthenticate());
        var auth = Account.Services(phone).Authentication;
        // Read before signing out, for comparison with the player that comes back.
        string player = auth.PlayerId!;

        online.Run(phone, () => Account.Gpg(phone).SignOutAction());
        Assert.True(phone.Logged("Sign out"));
        Assert.False(auth.IsSignedIn);
        Assert.False(auth.SessionTokenExists);

        // The session token is gone at this point, so the same player has to be recognised without
        // it. A new id here would mean that a guest loses the account by signing out.
        online.Run(phone, () => auth.SignInAnonymouslyAsync());
        Assert.Equal(player, auth.PlayerId);
    }
}
