/*
 * Checks the scoreboard's rows, team totals, layout and refresh timing in a solo match. The
 * constructor starts that match and keeps the Board component of the local player's soldier, on
 * which the tests act. Receive hands rows to ReadScoresClientRpc directly, Redraw rebuilds the
 * board from them, and Rows reads back the texts and colours. Receive must come before Redraw,
 * which shows the rows last received. The timing test works on the static AsksAt alone.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Tests.Match;

namespace Dunmarrow.Game.Tests.Scoreboard;

using Board = Dunmarrow.Game.General.Scoreboard;

public sealed class ScoreboardTests : IDisposable
{
    private readonly MatchPhones phones = new() { Frame = 1f / 50f };
    private readonly MatchPhone host;
    private readonly Board board;

    public ScoreboardTests()
    {
        host = phones.Add("host");
        host.Refs.NameUI!.Text = "Rook";
        host.Run(s => s.SoloHostStart());
        // The board sits on the player's soldier, so the match must have opened before the
        // component can be fetched.
        phones.StepUntil(() => host.Timer.isGameStarted.Value, "match opened", 15);
        using var _ = host.World.Enter();
        board = host.Net.LocalClient!.PlayerObject!.GetComponent<Board>()!;
    }

    public void Dispose() => phones.Dispose();

    /// <summary>
    /// Reads the rows in child order, which the tests take as top to bottom. The "Background" child
    /// and rows destroyed but still listed are passed over. The result is a list of its own, so a
    /// later redraw does not change it.
    /// </summary>
    private List<(string Name, string Kills, string Deaths, Color NameColor, Color Background)> Rows()
    {
        using var _ = host.World.Enter();
        return [.. host.Refs.ScoreboardContentCanvas.Transform.Children
            .Where(c => c.GameObject.Name != "Background" && !c.GameObject.Destroyed)
            .Select(c => c.GameObject)
            .Select(row => (Text(row, "SB_Player"), Text(row, "SB_Kills"), Text(row, "SB_Deaths"),
                Dunmarrow.Game.UI.GlobalVelbrook.GetChildObject(row, "SB_Player")!.GetComponent<Label>()!.Color, row.GetComponent<Image>()!.Color))];
    }

    private static string Text(GameObject row, string name) => Dunmarrow.Game.UI.GlobalVelbrook.GetChildObject(row, name)!.GetComponent<Label>()!.Text;

    private void Receive(params PlayersScore[] rows)
    {
        using var _ = host.World.Enter();
        board.ReadScoresClientRpc([.. rows]);
    }

    /// <summary>
    /// Kills come before deaths in the arguments. In these tests team 0 is free for all and team 1
    /// is red.
    /// </summary>
    private static PlayersScore Row(string name, byte team, short kills, short deaths) =>
        new() { PlayerName = name, PlayerTeam = team, PlayerKill = kills, PlayerDeath = deaths };

    /// <summary>
    /// Toggles the board: the first press opens it, the next closes it. Click goes straight to the
    /// button, with no touch position involved.
    /// </summary>
    private void Press()
    {
        using var _ = host.World.Enter();
        host.Refs.ScoreboardButton.Click();
    }

    /// <summary>What a refresh does with the rows received, without asking the host again.</summary>
    private void Redraw()
    {
        using var _ = host.World.Enter();
        board.CreateSB();
        board.ReadScore();
    }

    [Fact]
    public void The_button_opens_the_board_and_the_next_refresh_lists_every_soldier()
    {
        Press();
        phones.Step(2);
        Assert.True(host.Refs.ScoreboardCanvas.ActiveSelf);
        // Opening alone lists nobody: two frames after the press no rows are there, and within 26
        // more a refresh has brought them.
        Assert.Empty(Rows());
        phones.Step(26);
        var rows = Rows();
        Assert.Equal(6, rows.Count);
        // A place number stands before the name, so the end of the text is compared. One name in
        // the own colour and five in white make up the six soldiers.
        Assert.Single(rows, r => r.Name.EndsWith("Rook", StringComparison.Ordinal) && r.NameColor == Board.OwnNameColor);
        Assert.Equal(5, rows.Count(r => r.NameColor == Color.White));

        // Closed, the board asks for nothing more: a soldier leaving is not seen until it opens again.
        Press();
        phones.Step(30);
        Assert.False(host.Refs.ScoreboardCanvas.ActiveSelf);
        // Cuts the local list from six to five by hand. Were the closed board still asking, an
        // answer during the next 50 frames would bring the count back to six.
        using (host.World.Enter()) board.localplayersScores!.RemoveAt(0);
        phones.Step(50);
        Assert.Equal(5, board.localplayersScores!.Count);
    }

    [Fact]
    public void Free_for_all_rows_carry_their_place_humans_first_on_ties()
    {
        // Kills rank first, so Zed's 5 lead; among those with 2, Art's 0 deaths beat the 1 of Rook
        // and Wolf. Those two are level, and Rook, this phone's player, goes ahead.
        Receive(Row("Rook", 0, 2, 1), Row("Zed", 0, 5, 3), Row("Wolf", 0, 2, 1), Row("Art", 0, 2, 0));
        Redraw();
        Assert.Equal(["1 Zed", "2 Art", "3 Rook", "4 Wolf"], Rows().Select(r => r.Name));
        Assert.Equal(["5", "2", "2", "2"], Rows().Select(r => r.Kills));
        Assert.Equal(Board.OwnNameColor, Rows()[2].NameColor);
        // Totals belong to team play, so the field stays empty here.
        Assert.Equal("", host.Refs.TMDScoreUI.Text);

        // A soldier leaving shortens the list at the next refresh.
        Receive(Row("Rook", 0, 2, 1), Row("Zed", 0, 5, 3));
        Redraw();
        phones.Step();
        Assert.Equal(["1 Zed", "2 Rook"], Rows().Select(r => r.Name));
    }

    [Fact]
    public void Team_rows_list_red_first_on_red_and_total_each_team()
    {
        // Gunner has the most kills but stands last, because red is listed first when the local
        // player, Rook, is on red. Within red, 7 kills come before 5.
        Receive(Row("Gunner", 2, 9, 1), Row("Rook", 1, 7, 2), Row("Rock", 1, 5, 4));
        Redraw();
        var rows = Rows();
        Assert.Equal(["Rook", "Rock", "Gunner"], rows.Select(r => r.Name));
        Assert.Equal([Board.RedRow, Board.RedRow], rows.Take(2).Select(r => r.Background));
        Assert.NotEqual(Board.RedRow, rows[2].Background);
        // Red's total, 7 + 5 = 12, stands first; the other side has Gunner's 9.
        Assert.Equal("<color=red>12</color>:<color=lime>9</color>", host.Refs.TMDScoreUI.Text);
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(1920, 1080)]
    [InlineData(800, 600)]
    public void Every_soldier_of_the_largest_match_is_on_the_board_and_nothing_that_takes_touches_lies_under_it(int width, int height)
    {
        // A custom lobby's largest match: ten players and eleven bots.
        var soldiers = Enumerable.Range(0, 21).Select(i => Row(i < 10 ? $"Player{i}" : $"Bot{i}", 0, (short)(21 - i), 0)).ToArray();
        host.World.Ui.ScreenSize = new System.Numerics.Vector2(width, height);
        Press();
        // Gives the board 0.6 s to open before the rows go in, so that sizes are not measured
        // halfway through.
        phones.Step(30);
        Receive(soldiers);
        Redraw();
        phones.Step();

        using var _ = host.World.Enter();
        host.World.Ui.UpdateLayout();
        var content = host.Refs.ScoreboardContentCanvas.GetComponent<RectTransform>()!.WorldRect;
        var rows = board.PanelHolder_.Select(r => r.GetComponent<RectTransform>()!.WorldRect).ToList();
        Assert.Equal(21, rows.Count);
        // A row equal to its own overlap with the content lies wholly inside it.
        Assert.All(rows, r => Assert.True(content.Intersect(r) == r, $"row {r} outside {content}"));
        Assert.All(rows, r => Assert.InRange(r.Height, Board.MinRowHeight, Game.Scenes.ScoreboardRowTemplate.Height));
        // Y grows upward, so each row's lower edge must be at or above the next row's upper edge.
        Assert.All(rows.Zip(rows.Skip(1)), pair => Assert.True(pair.First.Y >= pair.Second.YMax, "rows overlap"));
        // Kills run from 21 for Player0 down to 1 for Bot20 without ties, so Bot20 must take place
        // 21.
        Assert.Equal("21 Bot20", Rows()[20].Name);

        var area = host.Refs.scoreboardCover.Area!.WorldRect;
        var close = host.Refs.ScoreboardCloseButton.RectTransform;
        // Looks for elements that could catch touches beneath the cover's area. The board's own
        // elements and its close button are excepted, faded-out ones (alpha 0) do not count, and
        // rectangles that merely share an edge have no overlap with both width and height.
        var underneath = host.World.Ui.Elements
            .Where(e => e.Alpha > 0 && e.IsTarget && e.BlocksRaycasts && e.Rect != close && !e.Rect.Transform.IsChildOf(host.Refs.ScoreboardCanvas.Transform))
            .Where(e => e.WorldRect.Intersect(area) is { Width: > 0, Height: > 0 })
            .Select(e => e.Rect.GameObject.Name);
        Assert.Empty(underneath);
    }

    [Theory]
    [InlineData(25, 10)]
    [InlineData(25, 25)]
    [InlineData(7, 3)]
    public void Boards_of_phones_in_step_ask_at_their_own_frames_and_each_every_interval(int interval, int phoneCount)
    {
        // Maps each frame to the owners asking in it, over a window of four intervals.
        var asking = new Dictionary<int, List<ulong>>();
        for (int frame = 1000; frame < 1000 + 4 * interval; frame++)
            for (ulong owner = 0; owner < (ulong)phoneCount; owner++)
                if (Board.AsksAt(frame, owner, interval))
                    (asking.TryGetValue(frame, out var list) ? list : asking[frame] = []).Add(owner);

        // No two phones share a frame. The tight case is 25 phones at interval 25: 25 owners with
        // 4 requests each fill all 100 frames, leaving none free.
        Assert.All(asking.Values, owners => Assert.Single(owners));
        for (ulong owner = 0; owner < (ulong)phoneCount; owner++)
        {
            var frames = asking.Where(a => a.Value.Contains(owner)).Select(a => a.Key).Order().ToList();
            // Four intervals must hold four requests per owner, evenly spaced: at interval 7, one
            // every 7 frames within the 28.
            Assert.Equal(4, frames.Count);
            Assert.All(frames.Zip(frames.Skip(1)), pair => Assert.Equal(interval, pair.Second - pair.First));
        }
    }
}
