/*
 * Covers binding a guest account to a Dunmarrow ID and what the binding changes at the next start.
 * The usual path is a guest sign-in, a sign-in to the ID, then LinkGuestAccount, whose answer
 * appears as a message and an account line. The last test carries a data folder over from one
 * phone to a second one to show that the link and both sessions are remembered.
 */
using Dunmarrow.Game.Tests.Online;

namespace Dunmarrow.Game.Tests.Accounts;

public sealed class LinkTests
{
    /// <summary>
    /// States the ID can be in before the link: not linked to anyone, already linked to another
    /// account, or offered to a guest who has linked a first ID before.
    /// </summary>
    public enum Case { Free, LinkedElsewhere, SecondId }

    [Theory]
    [InlineData(Case.Free, "Account successfully bind to Dunmarrow ID.", "Dunmarrow ID Account")]
    [InlineData(Case.LinkedElsewhere, "This Dunmarrow ID user is already linked with another account.\nSign In Instead using Dunmarrow ID.", "Guest Account")]
    [InlineData(Case.SecondId, "Account link limit reached!", "Guest Account")]
    public async Task Binding_the_guest_to_a_Dunmarrow_ID(Case setup, string message, string accountLine)
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        var gpg = Account.Gpg(phone);
        var a = Account.Refs(phone);
        online.Run(phone, () => gpg.GuestAuthenticate());
        string user = Account.NewId(service.Address, "Anvil Prime");
        if (setup == Case.LinkedElsewhere) Account.LinkElsewhere(service.Address, user);
        // The guest links a first ID, then signs out of the platform only, which leaves the guest
        // session in place and lets a second ID sign in. That first link has already stored the
        // automatic sign-in, so the preference reads 1 at the end although the second link is
        // refused.
        if (setup == Case.SecondId)
        {
            Account.SignInId(online, phone, Account.NewId(service.Address, "First"));
            online.Run(phone, () => gpg.LinkGuestAccount());
            online.Run(phone, () => Account.Services(phone).Platform.SignOutAsync());
        }
        // Signing in to the ID beforehand means that LinkGuestAccount finds a platform session and
        // does not have to wait for the ID window.
        Account.SignInId(online, phone, user);
        string player = Account.Services(phone).Authentication.PlayerId!;

        online.Run(phone, () => gpg.LinkGuestAccount());

        Assert.Equal(message, phone.Message);
        Assert.Equal(accountLine, a.UserUI.Text);
        // Both the bind and the guest sign-in button must be hidden, even after a refused link.
        Assert.False(Account.Shown(a.GuestBindButton) || Account.Shown(a.GuestSignInButton));
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
        // The guest stays signed in whatever the answer.
        Assert.Equal(player, Account.Services(phone).Authentication.PlayerId);
        // Only a link that worked turns the automatic sign-in on.
        Assert.Equal(setup == Case.LinkedElsewhere ? 0 : 1, phone.World.Prefs.GetInt(GPGManager.AutoSignInKey));
    }

    [Fact]
    public async Task Binding_without_a_session_only_asks_for_the_guest_sign_in()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        online.Run(phone, () => Account.Gpg(phone).LinkGuestAccount());
        Assert.Equal("Please sign-in first using Guest Account.", phone.Message);
        // The missing guest session is noticed before the ID window opens, so the player is not
        // asked for a password in vain.
        Assert.False(Account.Refs(phone).IdWindow.ActiveSelf);
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
    }

    [Fact]
    public async Task A_linked_account_signs_in_as_the_Dunmarrow_ID_account_on_the_next_start()
    {
        await using var service = await LoopbackService.StartAsync();
        string folder = Directory.CreateTempSubdirectory("dunmarrow-linked-").FullName;
        // The inner block disposes the first phone before the second one opens the same folder, as
        // when the game is closed and started again.
        using (var first = new OnlinePhones(service.Address))
        {
            var before = first.Add("Anvil", signIn: false, folder: folder);
            first.Run(before, () => Account.Gpg(before).GuestAuthenticate());
            Account.SignInId(first, before, Account.NewId(service.Address, "Anvil Prime"));
            first.Run(before, () => Account.Gpg(before).LinkGuestAccount());
        }
        using var second = new OnlinePhones(service.Address);
        var phone = second.Add("Anvil", signIn: false, folder: folder);
        second.StepSeconds(0.3f);
        // As the scene start reads it from the preference the link set in the earlier run.
        Account.Gpg(phone).AutoSignIn = true;
        using (phone.World.Enter()) Account.Gpg(phone).SignInOrShowOption();
        // SignInOrShowOption returns before the sign-in is complete, so time is stepped until the
        // welcome line appears, and the test fails if it doesn't come within the limit.
        second.StepUntil(() => Account.Refs(phone).UserUI.Text.StartsWith("Welcome", StringComparison.Ordinal), "the welcome line", 5);

        // The Dunmarrow ID session was remembered too, so its boards open without asking for the password.
        Assert.Equal("Welcome\n<color=green><b>Anvil Prime</b></color>", Account.Refs(phone).UserUI.Text);
        Assert.False(Account.Refs(phone).IdWindow.ActiveSelf);
        Assert.True(Account.Gpg(phone).IsConnectedToGPG());
    }
}
