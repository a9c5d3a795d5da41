using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>The coin balance at the top of the menu, with the button of the coin reward beside it.</summary>
public static class CoinBarBuilder
{
    public static readonly Vector2 BalanceSize = new(200, 52);

    public static void Build(Component menu, MainSceneRefs refs)
    {
        // Left of the sound switches in the top right corner.
        float right = 24 + MenuSoundBuilder.SwitchSize.X * 2 + MenuSoundBuilder.SwitchGap + 16;
        refs.CoinText = Balance(menu, "CoinBalance", new Vector2(-right, -16));
        var free = Ui.PrimaryButton(menu, "FreeCoinsButton", "+ FREE COINS").Place(Alignment.TopRight, new Vector2(-(right + BalanceSize.X + 12), -16), new Vector2(200, 52));
        free.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 18;
        refs.FreeCoinsButton = free;
    }

    /// <summary>A coin and the balance in a dark pill, its top right corner at the position.</summary>
    public static Label Balance(Component parent, string name, Vector2 topRight)
    {
        var pill = Ui.Panel(parent, name).Place(Alignment.TopRight, topRight, BalanceSize);
        pill.CornerRadius = BalanceSize.Y / 2;
        var coin = Ui.Image(pill, "Coin", Color.White).Place(Alignment.Left, new Vector2(12, 0), new Vector2(34, 34));
        coin.Texture = ProfileIcons.Coin;
        coin.PreserveAspect = true;
        coin.RaycastTarget = false;
        var text = Ui.Label(pill, "coinText", "0", 23, Alignment.Right, bold: true).Stretch(54, 0, 18, 0);
        text.Color = UiTheme.Yellow;
        text.WordWrap = false;
        return text;
    }
}
