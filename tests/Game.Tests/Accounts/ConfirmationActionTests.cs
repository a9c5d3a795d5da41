/*
 * Checks that clicking Yes in the confirmation box runs the action that belongs to its
 * ConfirmationType. Both tests start a loopback service, add one phone without a session, and
 * drive the box through AnswerYes. The outcome is then read from the phone's message, its log, the
 * sign-in state or the active scene.
 */
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Game.Tests.Online;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.Accounts;

public sealed class ConfirmationActionTests
{
    /// <summary>
    /// Shows the question, lets time pass, clicks Yes, then steps again so that the action behind
    /// the answer can finish before the caller asserts. The button is looked up only after the
    /// first step, when the box is already on display.
    /// </summary>
    private static void AnswerYes(OnlinePhones online, MatchPhone phone, ConfirmationType type)
    {
        using (phone.World.Enter()) phone.Refs.Confirmation.DisplayConfirmation(type);
        online.StepSeconds(0.2f);
        using (phone.World.Enter()) MessageBoxManager.Of(phone.World)!.yesButton!.Click();
        online.StepSeconds(0.3f);
    }

    [Theory]
    [InlineData(ConfirmationType.SaveBackup, "Please sign-in first to save data to cloud!")]
    [InlineData(ConfirmationType.RestoreBackup, "Please sign-in first to retrived data from cloud!")]
    public async Task Yes_to_the_backup_and_restore_questions_runs_them(ConfirmationType type, string signedOut)
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        AnswerYes(online, phone, type);
        Assert.Equal(signedOut, phone.Message);

        online.Run(phone, () => Account.Gpg(phone).GuestAuthenticate());
        phone.Refs.GameData.playerStatsData.matches = 1;
        // A backup is saved first so that the restore case has something to fetch. In the save
        // case this simply saves twice, and the last message is still Saved.
        AnswerYes(online, phone, ConfirmationType.SaveBackup);
        AnswerYes(online, phone, type);
        Assert.Equal(type == ConfirmationType.SaveBackup ? Game.NetWork.CloudSaveManager.Saved : Game.NetWork.CloudSaveManager.Restored, phone.Message);
    }

    [Fact]
    public async Task Yes_to_the_sign_out_question_signs_out_and_reloads_the_menu()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        online.Run(phone, () => Account.Gpg(phone).GuestAuthenticate());
        // Taken before the sign-out, so the check below reads the same client even though the menu
        // scene has been reloaded by then.
        var auth = Account.Services(phone).Authentication;

        AnswerYes(online, phone, ConfirmationType.ConfirmSignOut);

        Assert.False(auth.IsSignedIn);
        Assert.True(phone.Logged("Sign out"));
        Assert.Equal(Game.NetWork.NetworkManagerUI.LoaderScene, phone.World.Scenes.ActiveSceneIndex);
    }
}
