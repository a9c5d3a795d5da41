/*
 * Checks the offline ranking, which places the player among the bots saved in the profile. Make
 * prepares a profile and the objects the window draws into; a test then runs GenerateLB for the
 * order alone, or DisplayLB for the rows and the player's own place. The order stays cached in the
 * ranking component, so points changed after the first call do not show.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.Tests.GameData;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.Ranking;

public sealed class OfflineRankingTests
{
    /// <summary>
    /// The component is created while ProfileWorld is being constructed, through addComponents, so
    /// ranking is set before the Run below uses it. The caller owns the returned world and has to
    /// dispose it.
    /// </summary>
    private static (ProfileWorld, LocalRankingManager) Make(int playerPoints, params (string Name, int Rank)[] bots)
    {
        LocalRankingManager? ranking = null;
        var p = new ProfileWorld(new DateOnly(2026, 12, 18), addComponents: go => ranking = go.AddComponent<LocalRankingManager>());
        p.Data.saveData.IGN = "Marrow";
        p.Data.playerStatsData.rank = playerPoints;
        p.Data.botRanksData.botList = [.. bots.Select(b => new BotDetail { name = b.Name, rank = b.Rank })];
        p.Run(() =>
        {
            var content = new GameObject("Content");
            content.AddComponent<RectTransform>();
            ranking!.LBContentCanvas = content;
            ranking.LBRowTemplate = new Template("Row", root =>
            {
                root.AddComponent<RectTransform>().SizeDelta = new Vector2(400, 40);
                foreach (var name in new[] { "SB_PlayerName", "SB_Title", "SB_Points" })
                    new GameObject(name, root.Transform).AddComponent<Label>();
            });
            ranking.LeaderboardMyRankUI = new GameObject("MyRank").AddComponent<Label>();
        });
        return (p, ranking!);
    }

    [Fact]
    public void The_ranking_sorts_by_points_then_name_and_the_player_comes_first_among_equals()
    {
        // A bot shares the player's name and points. Anvil still comes first by name, so the
        // player leads only those equal in both, which puts him at index 2 and the bot at 3.
        var (p, ranking) = Make(800, ("Rock", 800), ("Marrow", 800), ("Anvil", 800), ("Zed", 2200), ("Ash", 0));
        using var _ = p;
        p.Run(ranking.GenerateLB);
        Assert.Equal(["Zed", "Anvil", "Marrow", "Marrow", "Rock", "Ash"], ranking.rankingData!.Select(e => e.name));
        Assert.True(ranking.rankingData![2].isPlayer);
        Assert.False(ranking.rankingData[3].isPlayer);
    }

    [Fact]
    public void The_window_shows_a_row_per_soldier_with_points_the_player_in_yellow_and_his_place()
    {
        var (p, ranking) = Make(180, ("Rock", 2200), ("Ash", 0), ("Anvil", 50));
        using var _ = p;
        p.Run(ranking.DisplayLB);
        Assert.Equal("<color=white><b>#1</b></color> Rock", ranking.SBName_[0]!.Text);
        Assert.Equal(("Second Lieutenant", "2200"), (ranking.SBTitle_[0]!.Text, ranking.SBPoint_[0]!.Text));
        Assert.Equal("<color=white><b>#2</b></color> Marrow (You)", ranking.SBName_[1]!.Text);
        Assert.Equal(LocalRankingManager.PlayerColor, ranking.SBName_[1]!.Color);
        // The template row is 40 high and rows lie 44 apart, so the second one sits at -44.
        Assert.Equal(new Vector2(0, -44), ranking.PanelLBHolder_[1]!.GetComponent<RectTransform>()!.AnchoredPosition);
        // Ash is fourth in the order but has 0 points, and so gets no row.
        Assert.Null(ranking.PanelLBHolder_[3]);
        Assert.Equal("My Rank : <color=white><b>#2</b></color> Specialist - 180", ranking.LeaderboardMyRankUI!.Text);
    }

    [Fact]
    public void A_second_opening_in_the_same_scene_shows_the_cached_order()
    {
        var (p, ranking) = Make(100, ("Rock", 200));
        using var _ = p;
        p.Run(ranking.DisplayLB);
        // 900 points would lift the player above Rock's 200 if the order were worked out again.
        p.Data.playerStatsData.rank = 900;
        p.Run(ranking.DisplayLB);
        Assert.Equal("<color=white><b>#1</b></color> Rock", ranking.SBName_[0]!.Text);
        // The frame lets the rows of the first opening go; without their removal the count would
        // be four.
        p.Step();
        Assert.Equal(2, ranking.LBContentCanvas!.Transform.Children.Count);
    }

    [Fact]
    public void A_name_with_markup_is_shown_as_typed()
    {
        var (p, ranking) = Make(100);
        using var _ = p;
        p.Data.saveData.IGN = "<color=red>Boss</color>";
        p.Run(ranking.DisplayLB);
        // PlainText drops the markup the row adds itself, so tags still visible here were treated
        // as part of the name.
        Assert.Equal("#1 <color=red>Boss</color> (You)", ranking.SBName_[0]!.PlainText);
    }
}
