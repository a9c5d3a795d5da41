/*
 * Covers scores that leave the phone: the MVP total sent to the Dunmarrow ID boards, the points
 * sent to the game's own leaderboard after a season reset, and the window that shows the ID
 * boards. These are two separate sign-ins, so each test sets up only the one it depends on. The
 * tests act through SaveStats, CheckSchedule or the board window, step time so that the requests
 * complete, then read the log, the service or the window.
 */
using Dunmarrow.Game.Ranking;
using Dunmarrow.Game.Tests.Online;

namespace Dunmarrow.Game.Tests.Accounts;

public sealed class PostingTests
{
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public async Task A_recorded_match_posts_the_MVP_total_to_the_Dunmarrow_ID_only_when_it_is_signed_in(bool connected)
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        // Only the Dunmarrow ID is signed in here; no guest session is started, so the posting
        // must depend on the ID alone.
        if (connected) Account.SignInId(online, phone, Account.NewId(service.Address, "Anvil Prime"));

        using (phone.World.Enter()) phone.Refs.MainMenu.SaveStats(winner: true, isMvp: true, points: 40, kills: 5, deaths: 0);
        online.StepSeconds(0.3f);

        // One MVP match on a new phone makes the total 1, hence "Posted 1". Without the ID the
        // other branch logs its own line and nothing is posted.
        Assert.Equal(connected, phone.Logged("Posting LB Mvp"));
        Assert.Equal(connected, phone.Logged("Posted 1"));
        Assert.Equal(!connected, phone.Logged("Not Sign in to GPG"));
        if (!connected) return;
        // Reading the board back shows that the score reached the service under the ID's display
        // name, which the log alone could not prove.
        var page = await Account.Services(phone).Platform.GetScoresAsync(GPGSIds.leaderboard_mvps, 0, 10);
        Assert.Equal((1.0, "Anvil Prime"), (page.Results.Single().Score, page.Results.Single().PlayerName));
    }

    [Fact]
    public async Task A_season_reset_while_signed_in_puts_the_new_points_on_the_board()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        online.Run(phone, () => Account.Gpg(phone).GuestAuthenticate());
        var stats = phone.Refs.GameData.playerStatsData;
        (stats.rank, stats.nextReset) = (1300, "20200101");

        using (phone.World.Enter()) phone.Find<ResetScheduleManager>().CheckSchedule();
        online.StepSeconds(0.3f);

        var mine = await Account.Services(phone).Leaderboards.GetPlayerScoreAsync(Game.NetWork.LeaderboardManager.leaderboardId);
        Assert.Equal(216, mine.Score);
    }

    [Fact]
    public async Task The_Dunmarrow_ID_board_window_names_its_four_tabs_and_marks_the_own_row()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        Account.SignInId(online, phone, Account.NewId(service.Address, "Anvil Prime"));
        // Only the kills board gets a score. The window opens on the first tab, top ranks, and
        // therefore has to show its empty text before the tab is changed.
        online.Run(phone, () => Account.Services(phone).Platform.ReportScoreAsync(GPGSIds.leaderboard_kills, 42));
        var a = Account.Refs(phone);

        using (phone.World.Enter()) Account.Gpg(phone).ShowLB();
        online.StepSeconds(0.5f);
        Assert.True(a.BoardsWindow.ActiveSelf);
        Assert.Equal([GPGSIds.leaderboard_top_ranks, GPGSIds.leaderboard_mvps, GPGSIds.leaderboard_kills, GPGSIds.leaderboard_wins], a.Boards.Boards.Select(b => b.Id));
        Assert.Equal("No scores on this board yet.", a.BoardsStatus.Text);

        // Tabs follow the order of the boards checked above, so index 2 is the kills board.
        using (phone.World.Enter()) a.BoardTabs[2].Click();
        online.StepSeconds(0.5f);
        // Single also fails if rows from another board were left in the list.
        var row = a.BoardsContent.Transform.Children.Single().GameObject;
        Assert.Equal("<color=white><b>#1</b></color> Anvil Prime (You)", Game.UI.GlobalVelbrook.GetChildObject(row, "SB_PlayerName")!.GetComponent<Engine.UI.Label>()!.Text);
        Assert.Equal("42", Game.UI.GlobalVelbrook.GetChildObject(row, "SB_Points")!.GetComponent<Engine.UI.Label>()!.Text);
    }

    [Fact]
    public async Task The_Dunmarrow_ID_boards_ask_for_the_sign_in_first()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        // Without the ID session the window stays closed and the player sees only the message.
        using (phone.World.Enter()) Account.Gpg(phone).ShowLB1();
        online.StepSeconds(0.3f);
        Assert.Equal("Please Sign In to Dunmarrow ID..", phone.Message);
        Assert.False(Account.Refs(phone).BoardsWindow.ActiveSelf);
    }
}
