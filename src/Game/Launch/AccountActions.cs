using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.NetWork;
using Dunmarrow.Game.Scenes;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Launch;

/// <summary>
/// The account buttons the command line presses, in order, on the sign-in panel: sign in as the guest
/// or with a Dunmarrow ID (typed into its window, the password taken from the environment), bind the
/// guest, back up, restore, and print the online leaderboard. Every message shown is printed.
/// </summary>
public static class AccountActions
{
    public const string PasswordVariable = "DUNMARROW_ID_PASSWORD";
    public const int MaxFrames = 60 * 60;

    public static async Task<bool> Run(LaunchOptions o, MainSceneRefs r, TextWriter output)
    {
        var world = r.SceneComponents.World;
        running = world;
        var a = r.Account;
        using var scope = ServiceCalls.Of(world).Enter();
        void Print(string text) { output.WriteLine(RichText.Strip(text)); output.Flush(); }
        a.Gpg.MessageShown += Print;
        a.Cloud.MessageShown += Print;
        a.Leaderboard.MessageShown += Print;
        // The scene's start sequence runs from the first frame: let it begin, then wait for it.
        await NextFrame();
        await a.Gpg.Started;
        await a.Gpg.InitializeServices();
        a.AccountButton.Click();
        if (o.SignIn == "guest") await a.Gpg.GuestAuthenticate();
        if (o.SignIn == "id" && !await WithIdWindow(o, a, a.Gpg.SignInServices(), Print)) return false;
        if (o.Link && !await WithIdWindow(o, a, a.Gpg.LinkGuestAccount(), Print)) return false;
        if (o.Backup) await Confirm(world, a.BackupButton);
        if (o.Restore) await Confirm(world, a.RestoreButton);
        Print("Account: " + a.UserUI.Text.Replace('\n', ' '));
        if (o.ShowLeaderboard) await PrintBoard(a, output);
        // Back to the menu as a player goes on from here: the last message read, the panel closed.
        if (MessageBoxManager.Of(world) is { IsShowing: true } box)
        {
            // The box appears a moment after it is asked for; OK is pressed once it is there.
            for (int i = 0; i < 60 && box.panel is { ActiveSelf: false }; i++) await NextFrame();
            box.okButton?.Click();
        }
        a.SignInPanelCloseButton.Click();
        await NextFrame();
        return true;
    }

    /// <summary>Runs a sign-in flow, answering the Dunmarrow ID window if it asks.</summary>
    private static async Task<bool> WithIdWindow(LaunchOptions o, AccountRefs a, Task flow, Action<string> print)
    {
        for (int i = 0; i < MaxFrames && !flow.IsCompleted && !a.IdWindow.ActiveSelf; i++) await NextFrame();
        if (!flow.IsCompleted && a.IdWindow.ActiveSelf)
        {
            if (o.IdUser is not { } user || Environment.GetEnvironmentVariable(PasswordVariable) is not { Length: > 0 } password)
            {
                print($"The Dunmarrow ID asks to sign in: give --id-user and set {PasswordVariable}.");
                a.Window.Cancel();
                await flow;
                return false;
            }
            if (o.IdCreate is { } displayName)
            {
                a.IdCreateButton.Click();
                a.IdDisplayName.Text = displayName;
            }
            a.IdUsername.Text = user;
            a.IdPassword.Text = password;
            a.IdSignInButton.Click();
            for (int i = 0; i < MaxFrames && !flow.IsCompleted && a.IdWindow.ActiveSelf && a.Window.Busy; i++) await NextFrame();
            for (int i = 0; i < 5; i++) await NextFrame();
            if (a.IdWindow.ActiveSelf)
            {
                print("Dunmarrow ID: " + a.IdStatus.Text);
                a.Window.Cancel();
            }
        }
        await flow;
        return true;
    }

    /// <summary>Presses a button that asks a question, answers Yes and waits for the answer's work to end.</summary>
    private static async Task Confirm(World world, Button button)
    {
        button.Click();
        var box = MessageBoxManager.Of(world)!;
        for (int i = 0; i < 60 && box.panel is { ActiveSelf: false }; i++) await NextFrame();
        box.yesButton?.Click();
        await NextFrame();
        var calls = ServiceCalls.Of(world);
        for (int i = 0; i < MaxFrames && calls.InFlight > 0; i++) await NextFrame();
        for (int i = 0; i < 5; i++) await NextFrame();
    }

    private static async Task PrintBoard(AccountRefs a, TextWriter output)
    {
        await a.Leaderboard.DisplayLeaderboard();
        foreach (var row in a.LBContentCanvas.Transform.Children)
        {
            string Cell(string name) => RichText.Strip(GlobalVelbrook.GetChildObject(row.GameObject, name)?.GetComponent<Label>()?.Text ?? "");
            output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"Leaderboard: {Cell("SB_PlayerName")} | {Cell("SB_Title")} | {Cell("SB_Points")}"));
        }
        output.WriteLine("Leaderboard: " + RichText.Strip(a.LeaderboardMyRankUI.Text));
        output.Flush();
    }

    private static World? running;

    /// <summary>Resumes after the driver's next frame.</summary>
    private static Task NextFrame() => FrameSignal.Of(running!).Next();
}

/// <summary>A wait for the next frame, ended by the headless driver each frame.</summary>
public sealed class FrameSignal
{
    private TaskCompletionSource next = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public static FrameSignal Of(World world)
    {
        var signal = world.Instances.Get<FrameSignal>();
        if (signal is null) world.Instances.Set(signal = new FrameSignal());
        return signal;
    }

    public Task Next() => next.Task;

    public void Tick()
    {
        var done = next;
        next = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        done.SetResult();
    }
}
