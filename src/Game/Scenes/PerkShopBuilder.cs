/*
 * Builds the controls of the perk shop and its pop-up and stores them in MainSceneRefs, without
 * any behaviour on the buttons. Build makes the window, asks PerkCatalogue for the perks and has
 * BuildCard lay out one card for each, with its description sentence from Gives. BuildPopUp then
 * adds a second window that is shared by the perks. ProfileSetup.WirePerks later reads these
 * references and connects the clicks, so Build has to run before it.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Perks;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The perk shop: the coin balance, a card per perk of the catalogue (picture, name and level, what a
/// level gives, the level-up price and the fee per match, level up, the on/off switch, more) and the
/// perk's pop-up.
/// </summary>
public static class PerkShopBuilder
{
    public static readonly Vector2 Size = new(880, 580);
    /// <summary>
    /// Two cards fill the window exactly: 28 + 400 + 24 + 400 + 28 = 880. Downwards, a card placed
    /// at 124 ends at 554 of 580.
    /// </summary>
    public static readonly Vector2 CardSize = new(400, 430);
    public static readonly Vector2 PopUpSize = new(600, 400);

    /// <summary>One card's controls, for the scene's wiring.</summary>
    public sealed record Card(Perks.Perks Perk, PerkDisplay Display, Button LevelUp, Button Switch, Button More);

    public static void Build(World world, MainSceneRefs refs)
    {
        var window = MenuWindowBuilder.Build(world, "PerkShopCanvas", "PERKS", Size);
        refs.PerkShopWindow = window.Root;
        refs.PerkShopCloseButton = window.Close;
        refs.PerkShopCoinText = CoinBarBuilder.Balance(window.Panel, "PerkShopCoins", new Vector2(-180, -24));
        var hint = MenuTheme.Hint(window.Panel, "PerksHint", "A perk that is on works at every match start, for its fee.", 86);
        hint.WordWrap = false;
        var catalogue = PerkCatalogue.All();
        // Cards keep the catalogue's order, and the index alone decides their horizontal place.
        refs.PerkCards = [.. catalogue.Select((perk, i) => BuildCard(window.Panel, perk, i))];
        BuildPopUp(world, refs);
    }

    private static Card BuildCard(Image panel, Perks.Perks perk, int index)
    {
        // Index 0 gives 28 and index 1 gives 452. A third perk would start at 876, beside the
        // right edge of the 880 wide window, so a longer catalogue needs a new layout.
        float x = 28 + index * (CardSize.X + 24);
        var card = Ui.Panel(panel, "PerkCard" + perk.type).Place(Alignment.TopLeft, new Vector2(x, -124), CardSize);
        card.Color = MenuTheme.Well;
        var iconWell = Ui.Image(card, "IconWell", new Color(1, 1, 1, 0.06f)).Place(Alignment.TopLeft, new Vector2(24, -24), new Vector2(88, 88));
        iconWell.CornerRadius = UiTheme.CornerRadius;
        var icon = Ui.Image(iconWell, "Icon", UiTheme.Accent).Stretch(12, 12, 12, 12);
        icon.Texture = ProfileIcons.Perk(perk.spriteImg);
        icon.PreserveAspect = true;
        icon.RaycastTarget = false;

        // The text starts at 128 to clear the icon well, which ends at 24 + 88 = 112.
        var name = Ui.Label(card, "PerkNameText", perk.perkName, 26, Alignment.TopLeft, bold: true).Row(30, 34, 128, 20);
        name.WordWrap = false;
        var key = Ui.Label(card, "PerkType", perk.type, 14, Alignment.TopLeft, bold: true).Row(68, 20, 128, 20);
        key.Color = MenuTheme.Muted;
        var gives = Ui.Label(card, "PerkGives", Gives(perk), 17, Alignment.TopLeft).Row(128, 76, 24, 24);
        gives.Color = UiTheme.TextDim;
        // Left empty here and handed to PerkDisplay below, as the price depends on state this
        // builder does not hold.
        var cost = Ui.Label(card, "CoinsRequiredText", "", 18, Alignment.TopLeft, bold: true).Row(214, 56, 24, 24);

        // Card width less two margins of 24 and two gaps of 8, in thirds: (400 - 48 - 16) / 3 =
        // 112. The buttons start at 24, 144 and 264, and the last ends at 376, which leaves the
        // right margin of 24.
        float w = (CardSize.X - 48 - 16) / 3;
        Button At(string buttonName, string text, int i, bool primary = false)
        {
            var b = (primary ? Ui.PrimaryButton(card, buttonName, text) : Ui.Button(card, buttonName, text))
                .Place(Alignment.BottomLeft, new Vector2(24 + i * (w + 8), 24), new Vector2(w, 56));
            b.GetComponentInChildren<Label>(includeInactive: true)!.FontSize = 17;
            return b;
        }
        var levelUp = At("LevelUpButton", "LEVEL UP", 0, primary: true);
        var onOff = At("PerkStatusButton", "Activate", 1);
        var more = At("MoreButton", "DETAILS", 2);
        var display = card.GameObject.AddComponent<PerkDisplay>();
        display.perk = perk;
        display.PerkNameText = name;
        display.CoinsRequiredText = cost;
        // The switch button's own label doubles as the status text, so "Activate" is just its
        // starting value.
        display.PerkStatus = onOff.GetComponentInChildren<Label>(includeInactive: true);
        return new Card(perk, display, levelUp, onOff, more);
    }

    /// <summary>What a level of the perk gives and how far it goes, in the player's words.</summary>
    private static string Gives(Perks.Perks perk)
    {
        // Any icon other than ViewCone is described in metres, so a perk of a third kind needs its
        // own case here.
        string unit = perk.spriteImg == PerkIcon.ViewCone ? " degrees of aimed view cone" : " m of sensing circle";
        string each = perk.levelIncrease.ToString(System.Globalization.CultureInfo.CurrentCulture);
        // The total is linear: an increase of 2 with 5 levels reads "+2 ... a level, up to +10 at
        // level 5". The current culture sets the decimal separator.
        string most = (perk.levelIncrease * perk.maxLevel).ToString(System.Globalization.CultureInfo.CurrentCulture);
        return $"+{each}{unit} a level, up to +{most} at level {perk.maxLevel}.";
    }

    private static void BuildPopUp(World world, MainSceneRefs refs)
    {
        // The pop-up gets its own sort order because it opens while the shop window is still
        // showing.
        var popUp = MenuWindowBuilder.Build(world, "PerkPopUp", "PERK", PopUpSize, MenuWindowBuilder.PopUpSortOrder);
        var text = Ui.Label(popUp.Panel, "descriptionText", "", 21, Alignment.TopLeft).Stretch(MenuTheme.PanelPadding, 100, MenuTheme.PanelPadding, 104);
        text.Color = UiTheme.Yellow;
        refs.PerkDescriptionText = text;
        refs.PerkPopUp = popUp.Root;
        refs.PerkPopUpCloseButton = popUp.Close;
        refs.PerkPopUpLevelUpButton = Ui.PrimaryButton(popUp.Panel, "PopUpLevelUpButton", "LEVEL UP")
            .Place(Alignment.BottomLeft, new Vector2(MenuTheme.PanelPadding, 28), new Vector2(220, 56));
        // Starts 236 to the right of the first button: its width of 220 and a gap of 16.
        refs.PerkPopUpSwitchButton = Ui.Button(popUp.Panel, "PopUpSwitchButton", "ON / OFF")
            .Place(Alignment.BottomLeft, new Vector2(MenuTheme.PanelPadding + 236, 28), new Vector2(180, 56));
    }
}
