/*
 * Checks the card on which a solo player sets the number of bots and their vision before a match.
 * One test follows a change from the card through SoloHostStart to the spawned bots, then reloads
 * the scene to see the suggestion return. The other pushes both values far past their limits
 * through MainMenuController. MatchPhones supplies the host and steps it at 50 frames a second.
 */
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.Enemy;
using Dunmarrow.Game.Tests.Match;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Tests.Scenes;

/// <summary>The solo card's bot count and vision level: the rank's suggestion, changed by the player for one match.</summary>
public sealed class SoloCardTests
{
    private static void Click(MatchPhone phone, Engine.UI.Button button)
    {
        using (phone.World.Enter()) button.Click();
    }

    [Fact]
    public void The_card_shows_the_suggestion_and_a_change_drives_the_next_match_only_and_is_never_saved()
    {
        using var phones = new MatchPhones { Frame = 1f / 50f };
        var host = phones.Add("host");
        phones.Step(2);
        var card = host.Refs.SoloDifficulty;
        Assert.Equal("5", card.Bots.Text);
        Assert.Equal("2.0", card.Vision.Text);
        // The note tells the player where the values come from. It changes to the next-match text
        // once a value has been altered by hand.
        Assert.Equal("Suggested for your rank", card.Note!.Text);

        // Two steps up take the bots from 5 to 7, and one step down takes the vision from 2.0 to
        // 1.8, so a vision step is 0.2.
        Click(host, card.BotsMore);
        Click(host, card.BotsMore);
        Click(host, card.VisionLess);
        Assert.Equal("7", card.Bots.Text);
        Assert.Equal("1.8", card.Vision.Text);
        Assert.Equal("<b>For the next match</b>", card.Note!.Text);

        host.Refs.NameUI.Text = "Rook";
        host.Run(s => s.SoloHostStart());
        phones.StepUntil(() => host.Timer.isGameStarted.Value, "match opened", 15);
        // Of the seven bots spawned, those at even indexes, 0, 2, 4 and 6, are measured for the
        // chosen radius.
        var bots = host.Find<BotSpawner>().Spawned;
        Assert.Equal(7, bots.Count);
        // Patrollers take the chosen level; chasers keep the top one.
        Assert.All(bots.Where((_, k) => k % 2 == 0), b => Assert.Equal(1.8f, b.fov!.radius, 3));
        // The vision change must not leak into the profile: the player's points are still those of
        // a new one.
        Assert.Equal(0, host.Find<Dunmarrow.Game.GameData.GameDataManager>().playerStatsData.rank);

        // Leaving reloads the scene: the card starts from the suggestion again.
        using (host.World.Enter()) host.Net.Shutdown();
        host.World.Scenes.LoadSceneNow(MatchPhone.MatchScene);
        phones.Step(2);
        var fresh = host.Refs.SoloDifficulty;
        // Proves that the card itself was rebuilt, so the suggested values below cannot be the old
        // card's texts.
        Assert.NotSame(card, fresh);
        Assert.Equal("5", fresh.Bots.Text);
        Assert.Equal("2.0", fresh.Vision.Text);
    }

    /// <summary>
    /// Twenty steps overshoot both limits. Bots would go from 5 to -15 or 25 and are held at 1 or
    /// 11; vision would go from 2.0 to 6.0 or -2.0 and is held at 4.4 or 1.0.
    /// </summary>
    [Theory]
    [InlineData(-20, 20, "1", "4.4")]
    [InlineData(20, -20, "11", "1.0")]
    public void The_steps_stay_within_one_bot_to_the_full_roster_and_the_vision_range(int botSteps, int visionSteps, string bots, string vision)
    {
        using var phones = new MatchPhones { Frame = 1f / 50f };
        var host = phones.Add("host");
        phones.Step(2);
        var menu = host.Find<MainMenuController>();
        using (host.World.Enter())
        {
            // The sign gives the direction and the absolute value the count, so the limit is met
            // by single steps, as a player would meet it, and not by one large jump.
            for (int i = 0; i < Math.Abs(botSteps); i++) menu.StepSoloBots(Math.Sign(botSteps));
            for (int i = 0; i < Math.Abs(visionSteps); i++) menu.StepSoloVision(Math.Sign(visionSteps));
        }
        Assert.Equal(bots, host.Refs.SoloDifficulty.Bots.Text);
        Assert.Equal(vision, host.Refs.SoloDifficulty.Vision.Text);
        // The count handed to the match must equal the number on the card, so the limit holds for
        // the value and not only for its text.
        Assert.Equal(byte.Parse(bots, CultureInfo.InvariantCulture), menu.SoloBotCount());
    }
}
