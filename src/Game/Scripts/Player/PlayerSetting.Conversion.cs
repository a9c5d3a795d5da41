/*
 * Settles a finished match for the local player: ConvertMatch rolls the points, writes the result
 * text, primes the reward offer, pays the coins and saves the stats. LateUpdate calls it once the
 * end-of-match countdown has run out, and StatSave blocks another settlement until a new match
 * clears it.
 */
using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Game.Ads;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.General;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Player;

public sealed partial class PlayerSetting
{
    public const float RewardButtonDelayHost = 2.1f;
    public const float RewardButtonDelayClient = 1.0f;

    /// <summary>Turns the finished match into rank points and coins on the profile, once, and offers the reward.</summary>
    private void ConvertMatch(MainMenuController menu)
    {
        // Set before the work, so an exception further down cannot make the next frame roll and
        // pay again.
        StatSave = true;
        bool winner = IsWinner.Value, mvp = IsMvp.Value;
        // With no data manager the rank counts as 0, which gives the smallest loss.
        int rank = GameDataManager.Instance?.playerStatsData.rank ?? 0;
        int points = MatchPoints(winner, mvp, rank, World.Random);
        string result = winner
            ? "Win!\n<color=lime>+" + Text(points) + " points</color>"
            : "Lose!\n<color=red>-" + Text(points) + " points</color>";
        var hud = InGameUIManager.Instance;
        if (hud?.DoublePointsRewardText is { } label) label.Text = winner ? "Double Points!" : "Prevent Lose Points!";
        if (GameObject.FindObjectOfType<LoadRewarded>(includeInactive: true) is { } offer)
        {
            // The offer must carry the same roll that is shown and saved, so the points are not
            // drawn again.
            offer.pointsToAdd = points;
            offer.IsWinReward = winner;
        }
        Invoke(nameof(ShowRewardButton), IsServer ? RewardButtonDelayHost : RewardButtonDelayClient);
        int coins = CoinManager.EarnCoinsKillBase(winner, mvp, KillsVariable.Value, DeathsVariable.Value);
        if (hud?.Notif is { } notif) notif.Text = "You " + result + "\n<color=lime>+" + Text(coins) + " Coins</color>";
        CoinManager.Instance?.EarnCoins(coins);
        menu.SaveStats(winner, mvp, points, KillsVariable.Value, DeathsVariable.Value);
    }

    /// <summary>Points at stake: a win gains 10 to 14 (5 more as MVP); a loss costs 7 to 11, more at higher ranks.</summary>
    public static int MatchPoints(bool winner, bool mvp, int savedRank, Random random)
    {
        if (winner) return random.Next(10, 15) + (mvp ? 5 : 0);
        int points = random.Next(7, 12);
        // The result is positive for a loss too; the winner flag carries the sign. Above 6000 a
        // loss costs 47 to 51, from 1001 to 6000 it costs 19 to 23, and exactly 1000 still costs 7
        // to 11.
        if (savedRank > 6000) return points + 40;
        return savedRank > 1000 ? points + 12 : points;
    }

    public void ShowRewardButton() => InGameUIManager.Instance?.DoublePointsReward?.GameObject.SetActive(true);

    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);
}
