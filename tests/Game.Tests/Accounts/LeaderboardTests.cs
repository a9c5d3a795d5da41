/*
 * Covers the online leaderboard from the name check to the finished rows. Some tests hand made-up
 * entries straight to ShowEntries to pin down filtering, placement and the row limit, with no
 * session needed. Others sign a guest in and call DisplayLeaderboard, which may rename the player
 * before it fetches and shows the board. Results are read from the row labels under the content
 * canvas, from the requests a RecordingHandler kept, and from the state the service reports.
 */
using Dunmarrow.Contracts.Leaderboards;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Game.Tests.Online;

namespace Dunmarrow.Game.Tests.Accounts;

public sealed class LeaderboardTests
{
    /// <summary>
    /// Builds an entry whose name carries a suffix, so "a" becomes "a#1000". The rank counts from
    /// zero, and the board shows it plus one: rank 0 is drawn as #1.
    /// </summary>
    private static LeaderboardEntry Entry(string id, int rank, double score) => new(id, id + "#1000", rank, score, DateTimeOffset.UnixEpoch);

    /// <summary>
    /// Returns the name labels in the child order of the content canvas, so an index here is the
    /// position of the row and not the rank of the player. It fails on a row that has no
    /// SB_PlayerName child.
    /// </summary>
    private static List<Label> Names(MatchPhone phone) => [.. phone.Refs.Account.LBContentCanvas.Transform.Children
        .Select(c => Game.UI.GlobalVelbrook.GetChildObject(c.GameObject, "SB_PlayerName")!.GetComponent<Label>()!)];

    [Theory]
    [InlineData("Soldier#1234", "Soldier", "Soldier")]
    [InlineData("Soldier#1234", "Sniper", "Soldier")]
    [InlineData("LongerThanTen#1234", "LongerThan", "LongerThan")]
    [InlineData("Plain", "Plain", "Plain")]
    [InlineData(null, "", "")]
    public void The_name_check_compares_the_name_before_the_suffix_cut_to_10(string? backEnd, string ign, string onBoard)
    {
        // For "LongerThanTen#1234" the suffix goes first, leaving "LongerThanTen", and the cut to
        // ten characters then gives "LongerThan". A null name comes out as an empty string, which
        // equals an empty in-game name and so asks for no renaming.
        Assert.Equal(onBoard, Game.NetWork.LeaderboardManager.NameOnBoard(backEnd));
        Assert.Equal(onBoard == ign, Game.NetWork.LeaderboardManager.NameOnBoard(backEnd) == ign);
    }

    /// <summary>
    /// The player is called Soldier on the service in both cases. With "Soldier" in the name field
    /// no rename request may go out; with "Sniper" exactly one must.
    /// </summary>
    [Theory]
    [InlineData("Soldier", false)]
    [InlineData("Sniper", true)]
    public async Task Opening_the_board_renames_the_player_first_only_when_the_names_differ(string ign, bool renames)
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var recorder = new RecordingHandler();
        var phone = online.Add("Soldier", signIn: false, handler: recorder);
        online.Run(phone, () => Account.Gpg(phone).GuestAuthenticate());
        online.Run(phone, () => Account.Services(phone).Authentication.UpdatePlayerNameAsync("Soldier"));
        // The setup has already sent a rename of its own, so the requests are counted here and
        // only the difference is checked after the board opens.
        int before = recorder.Requests.Count(r => r.StartsWith("PUT /v1/players/me/name", StringComparison.Ordinal));
        phone.Refs.NameUI.Text = ign;

        online.Run(phone, () => Account.Refs(phone).Leaderboard.DisplayLeaderboard());

        int after = recorder.Requests.Count(r => r.StartsWith("PUT /v1/players/me/name", StringComparison.Ordinal));
        Assert.Equal(renames ? 1 : 0, after - before);
        // The service appends "#" and a suffix to the name, so only the part up to the "#" can be
        // compared.
        Assert.StartsWith(ign + "#", Account.Services(phone).Authentication.PlayerName, StringComparison.Ordinal);
        Assert.True(Account.Refs(phone).LBMainCanvas.ActiveSelf);
    }

    [Fact]
    public async Task Opening_the_board_signed_out_only_asks_for_the_sign_in()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        online.Run(phone, () => Account.Refs(phone).Leaderboard.DisplayLeaderboard());
        // Without a session the call ends at the message, and the board canvas stays closed.
        Assert.Equal("Please sign-in first to connect to game server.", phone.Message);
        Assert.False(Account.Refs(phone).LBMainCanvas.ActiveSelf);
    }

    [Fact]
    public async Task Entries_at_0_points_get_no_row_and_take_no_place()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        // The ranks are 0, 1 and 2, and the middle entry has no points. Its row is left out, yet
        // "c" keeps the number #3 from its own rank instead of moving up to #2. Passing "c" as the
        // own player id adds " (You)" and the player colour to that row.
        using (phone.World.Enter()) Account.Refs(phone).Leaderboard.ShowEntries([Entry("a", 0, 500), Entry("b", 1, 0), Entry("c", 2, 200)], "c");

        var names = Names(phone);
        Assert.Equal(["<color=white><b>#1</b></color> a#1000", "<color=white><b>#3</b></color> c#1000 (You)"], names.Select(n => n.Text));
        var rows = phone.Refs.Account.LBContentCanvas.Transform.Children.Select(c => c.GameObject.GetComponent<RectTransform>()!).ToList();
        // Rows are placed by how many were drawn before them, not by rank. The first sits at -1
        // and the second one row height plus 3 further down, so the skipped entry leaves no gap.
        Assert.Equal(-1f, rows[0].AnchoredPosition.Y);
        Assert.Equal(-(rows[1].SizeDelta.Y + 3) - 1, rows[1].AnchoredPosition.Y);
        Assert.Equal(Game.UI.LocalRankingManager.PlayerColor, names[1].Color);
        Assert.NotEqual(Game.UI.LocalRankingManager.PlayerColor, names[0].Color);
    }

    [Fact]
    public async Task A_full_page_shows_100_rows_with_army_ranks_and_points()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        // The scores run from 5000 down to 4881, so no entry is dropped for having no points and
        // only the limit of 100 rows can shorten the list. The last row is then index 99, shown as
        // #100.
        var entries = Enumerable.Range(0, 120).Select(i => Entry("p" + i, i, 5000 - i)).ToList();
        using (phone.World.Enter()) Account.Refs(phone).Leaderboard.ShowEntries(entries, "nobody");

        Assert.Equal(100, Names(phone).Count);
        var lb = Account.Refs(phone).Leaderboard;
        Assert.Equal(("5000", Game.UI.MainMenuController.ArmyRank(5000)[0]), (lb.SBPoint_[0]!.Text, lb.SBTitle_[0]!.Text));
        Assert.Equal("<color=white><b>#100</b></color> p99#1000", lb.SBName_[99]!.Text);
    }

    [Fact]
    public async Task The_board_lists_the_signed_in_players_by_points_with_the_own_row_and_line()
    {
        await using var service = await LoopbackService.StartAsync();
        using var online = new OnlinePhones(service.Address);
        var phone = online.Add("Anvil", signIn: false);
        online.Run(phone, () => Account.Gpg(phone).GuestAuthenticate());
        foreach (var (name, points) in new[] { ("Bishop", 900), ("Cobalt", 300) })
        {
            // Each rival is a separate client with its own data folder, so it signs in as a player
            // of its own and not as the phone's guest.
            using var other = new Dunmarrow.Online.OnlineServices(service.Address, Directory.CreateTempSubdirectory("dunmarrow-board-").FullName);
            await other.Authentication.SignInAnonymouslyAsync();
            await other.Authentication.UpdatePlayerNameAsync(name);
            await other.Leaderboards.AddPlayerScoreAsync("TOP_RANKS", points);
        }
        // A recorded match submits the points of the signed-in player.
        using (phone.World.Enter()) phone.Refs.MainMenu.SaveStats(winner: true, isMvp: false, points: 450, kills: 3, deaths: 1);
        online.StepSeconds(0.3f);
        Assert.True(phone.Logged("LB submitted!"));

        online.Run(phone, () => Account.Refs(phone).Leaderboard.DisplayLeaderboard());

        // The colour and bold tags are stripped here so that the checks can match the plain text.
        // The suffix given by the service is not known beforehand, hence the prefix and pattern
        // checks.
        var names = Names(phone).Select(n => RichText.Strip(n.Text)).ToList();
        Assert.Equal(3, names.Count);
        Assert.StartsWith("#1 Bishop#", names[0], StringComparison.Ordinal);
        Assert.Matches("^#2 Anvil#\\d{4} \\(You\\)$", names[1]);
        Assert.Equal("My Rank : <color=white><b>#2</b></color> " + Game.UI.MainMenuController.ArmyRank(450)[0] + " - 450", Account.Refs(phone).LeaderboardMyRankUI.Text);
        Assert.False(phone.Refs.LoadingScreenUI.ActiveSelf);
    }
}
