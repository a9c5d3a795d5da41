using System.Globalization;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.GameData;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.General;

/// <summary>The coin balance: what a match or an advertisement pays, and the balance label of the menu.</summary>
public sealed class CoinManager : Component
{
    public const int RewardMin = 100;
    public const int RewardMaxExclusive = 150;

    public static CoinManager? Instance => Singleton<CoinManager>.Instance;

    public Label? coinText;
    public GameDataManager? gameDataManager;

    private GameDataManager Data => gameDataManager ??= GameDataManager.Instance ?? throw new InvalidOperationException("No profile in this scene");

    protected override void Awake() => Singleton<CoinManager>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    protected override void Start() => DisplayCoins();

    public int GetCoins() => Data.coinsData.coins;

    /// <summary>Sets the balance and writes the coins record; the label is left as it was.</summary>
    public void UpdateCoins(int NewCoins)
    {
        Data.coinsData.coins = NewCoins;
        Data.SaveCoinData();
    }

    /// <summary>Adds coins; a balance that would pass the largest whole number stays there instead of turning negative.</summary>
    public void EarnCoins(int AddCoins) => UpdateCoins((int)Math.Clamp((long)GetCoins() + AddCoins, int.MinValue, int.MaxValue));

    public void DisplayCoins()
    {
        if (coinText is not null) coinText.Text = GetCoins().ToString("N0", CultureInfo.CurrentCulture);
    }

    /// <summary>Coins for one finished match: 5, 15 more for a win, 10 for the MVP, and kills beyond deaths.</summary>
    public static int EarnCoinsKillBase(bool winner, bool mvp, int kill, int death)
    {
        int total = 5;
        if (winner) total += 15;
        if (mvp) total += 10;
        if (kill - death > 0) total += kill - death;
        Debug.Log("Earn Total : " + total.ToString(CultureInfo.InvariantCulture));
        return total;
    }

    /// <summary>The coin reward of an advertisement: 100 to 149 coins, told in a message and saved at once.</summary>
    public void CoinReward()
    {
        int coins = World.Random.Next(RewardMin, RewardMaxExclusive);
        MessageBoxManager.Of(World)?.ShowMessage("<color=lime>You earn +<b>" + coins.ToString(CultureInfo.InvariantCulture) + "</b> coins</color>");
        EarnCoins(coins);
        DisplayCoins();
    }
}
