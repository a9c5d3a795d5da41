using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>
/// The pouch on the match HUD, above the ammunition count: the switch button with the item's picture
/// ("UI Throwable Icon") and its stock ("TacticalStocks"), and the throw button with its label
/// ("ThrowableButtonText"), which turns red and reads "DISABLED" in the last minute.
/// </summary>
public static class TacticalHudBuilder
{
    public const string ThrowText = "THROW  G";
    public static readonly Vector2 ButtonSize = new(150, 48);

    public static void Build(RectTransform controls)
    {
        var change = Button(controls, ControlNames.SwitchThrowable, new Vector2(-198, 350));
        var picture = Ui.Image(change, "ThrowableIcon", Color.White).Place(Alignment.Left, new Vector2(8, 0), new Vector2(42, 42));
        picture.GameObject.Tag = "UI Throwable Icon";
        picture.RaycastTarget = false;
        picture.PreserveAspect = true;
        var stock = Ui.Label(change, "TacticalStocks", "1/1", 22, Alignment.Center, bold: true).Stretch(left: 56, right: 28);
        stock.Color = UiTheme.Yellow;
        stock.RaycastTarget = false;
        var key = Ui.Label(change, "TacticalKey", "T", 13, Alignment.Right, bold: true).Stretch(right: 10);
        key.Color = UiTheme.TextDim;
        key.RaycastTarget = false;
        SoldierHudBuilder.KeyHintOn(key, "", ControlNames.SwitchThrowable);

        var throwButton = Button(controls, ControlNames.Throw, new Vector2(-40, 350));
        // Pure red when it is switched off for the last minute, not the dimmed tint of a disabled button.
        throwButton.DisabledTint = Color.White;
        var text = Ui.Label(throwButton, "ThrowableButtonText", ThrowText, 16, Alignment.Center, bold: true).Stretch(12, 4, 12, 4);
        text.RaycastTarget = false;
        SoldierHudBuilder.KeyHintOn(text, "THROW", ControlNames.Throw);
    }

    private static Button Button(RectTransform controls, string name, Vector2 at)
    {
        var button = Ui.Button(controls, name, "").Place(Alignment.BottomRight, at, ButtonSize);
        button.BindingName = name;
        // The builder's own label gives way to the ones placed here.
        button.GameObject.FindInChildren("Text")?.SetActive(false);
        return button;
    }
}
