/*
 * Carries the player's name to the back end and the match totals to the platform's boards. The two
 * go through different sign-ins: renaming needs the back-end account in Services, while the board
 * windows and score posts go through Platform. Failures of the awaited calls end in the log, and
 * for the name button also in a message, so they don't reach the caller as exceptions.
 */
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.Platform;

namespace Dunmarrow.Game;

public sealed partial class GPGManager
{
    public const string SignInFirstMessage = "Please sign-in first to connect to game server.";

    /// <summary>The name button: the name field's text becomes the player's name on the back end.</summary>
    public async Task UpdateLBNameAsync()
    {
        using var scope = Calls.Enter();
        if (Services is not { Authentication.IsSignedIn: true } services)
        {
            ShowMessage(SignInFirstMessage);
            return;
        }
        // The loading screen goes up only after the sign-in check, so the early return has nothing
        // to take down; Idle stands after the catch and runs for success and failure alike.
        Busy("Updating Name On Leaderboards...");
        try
        {
            await Calls.Ask(services.Authentication.UpdatePlayerNameAsync(IGN?.Text ?? ""));
            ShowMessage("Update Name Success.");
        }
        catch (Exception e)
        {
            Debug.Log(Describe(e));
            ShowMessage("Failed updating name.");
        }
        Idle();
    }

    /// <summary>The same renaming without messages, for the leaderboard; a failure is only logged.</summary>
    public async Task UpdateLBNameAsyncV2()
    {
        using var scope = Calls.Enter();
        // Only the status text is set; the loading screen itself is neither raised nor lowered
        // here.
        if (LoadingStatusUI is not null) LoadingStatusUI.Text = "Updating Name On Leaderboards...";
        try
        {
            if (Services is { Authentication.IsSignedIn: true } services)
                await Calls.Ask(services.Authentication.UpdatePlayerNameAsync(IGN?.Text ?? ""));
        }
        catch (Exception e)
        {
            Debug.Log(Describe(e));
        }
    }

    /// <summary>Whether the Dunmarrow ID reports the player signed in.</summary>
    public bool IsConnectedToGPG() => Platform?.IsAuthenticated ?? false;

    /// <summary>The Dunmarrow ID's board window with all four boards.</summary>
    public void ShowLB()
    {
        // A true answer already implies a platform object, hence the null-forgiving access.
        if (IsConnectedToGPG()) Platform!.ShowLeaderboardUI();
        else ShowMessage("Please Sign In to " + DunmarrowId.ProductName + "..");
    }

    /// <summary>The board window opened on the top ranks.</summary>
    public void ShowLB1()
    {
        if (IsConnectedToGPG()) Platform!.ShowLeaderboardUI(LBTopRanksID);
        else ShowMessage("Please Sign In to " + DunmarrowId.ProductName + "..");
    }

    public Task PostMVP(int Mvp) => Post("Posting LB Mvp", LBMVPsID, Mvp);

    public Task PostRank(int Rank) => Post("Posting LB", LBTopRanksID, Rank);

    public Task PostKILLs(int Kills) => Post("Posting LB Kills", LBKILLSID, Kills);

    public Task PostWINs(int Wins) => Post("Posting LB Wins", LBWINsID, Wins);

    private async Task Post(string line, string board, int value)
    {
        using var scope = Calls.Enter();
        try
        {
            Debug.Log(line);
            // Without a platform object nothing is sent and the post counts as failed, just as
            // when ReportScore answers false.
            bool posted = Platform is { } plugin && await plugin.ReportScore(value, board);
            Debug.Log((posted ? "Posted " : "Failed Posted ") + value.ToString(CultureInfo.InvariantCulture));
        }
        catch (Exception e)
        {
            Debug.Log(Describe(e));
        }
    }
}
