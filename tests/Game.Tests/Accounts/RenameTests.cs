/*
 * Covers the button that renames the player on the service to the text in the name field. Each
 * test sets the field, runs UpdateLBNameAsync and reads the message; the first also counts the
 * rename requests, to tell a refusal on the phone from one by the service.
 */
using Dunmarrow.Game.Tests.Online;

namespace Dunmarrow.Game.Tests.Accounts;

public sealed class RenameTests
{
    [Theory]
    [InlineData(false, "Please sign-in first to connect to game server.")]
    [InlineData(true, "Update Name Success.")]
    public async Task The_name_button_renames_the_player_only_with_a_session(bool signedIn, string message)
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var recorder = new RecordingHandler();
        var phone = online.Add("Anvil", signIn: false, handler: recorder);
        if (signedIn) online.Run(phone, () => Account.Gpg(phone).GuestAuthenticate());
        phone.Refs.NameUI.Text = "Sniper";

        online.Run(phone, () => Account.Gpg(phone).UpdateLBNameAsync());

        Assert.Equal(message, phone.Message);
        // Without a session no request may leave the phone, so the count must be 0 and not merely
        // an unsuccessful 1.
        Assert.Equal(signedIn ? 1 : 0, recorder.Requests.Count(r => r.StartsWith("PUT /v1/players/me/name", StringComparison.Ordinal)));
        if (signedIn) Assert.StartsWith("Sniper#", Account.Services(phone).Authentication.PlayerName, StringComparison.Ordinal);
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
    }

    [Fact]
    public async Task A_name_the_service_refuses_says_the_renaming_failed()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        online.Run(phone, () => Account.Gpg(phone).GuestAuthenticate());
        // The "#" separates a name from its suffix, and the service refuses it inside a name. The
        // phone sends the name anyway, shows the general failure message and logs the service's
        // error code.
        phone.Refs.NameUI.Text = "Has#Hash";

        online.Run(phone, () => Account.Gpg(phone).UpdateLBNameAsync());

        Assert.Equal("Failed updating name.", phone.Message);
        Assert.True(phone.Logged("InvalidRequest"));
    }
}
