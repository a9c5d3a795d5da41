/*
 * Builds the advertisement card's UI tree once and supplies the content it can show. Build lays
 * out the parts with empty texts, hands them to a HouseAdCard component and returns that with the
 * panel hidden. Catalogue is separate: it pairs the written tips with painted pictures by
 * position.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Ads;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The full-screen card of the house advertisements, on a canvas above the menu and the match and
/// below the message box: a tag, a picture, a title and a text, the countdown and the close button.
/// </summary>
public static class HouseAdBuilder
{
    /// <summary>
    /// Higher than the HUD (10) and its modal layer (11), so the card covers both.
    /// </summary>
    public const int SortOrder = 90;
    public static readonly Vector2 CardSize = new(900, 500);
    public static readonly Color Backdrop = new(0.01f, 0.012f, 0.015f, 0.94f);

    public static HouseAdCard Build(World world)
    {
        var canvas = Ui.Canvas(world, "HouseAdCanvas", SortOrder);
        var panel = Ui.Image(canvas, "HouseAdPanel", Backdrop);
        var card = Ui.Panel(panel, "HouseAdCard").Place(Alignment.Center, Vector2.Zero, CardSize);
        card.Color = MenuWindowBuilder.Opaque;
        MenuTheme.TopAccent(card, UiTheme.Yellow);

        var tag = Ui.Label(card, "Kind", "", 18, Alignment.Left, bold: true).Row(22, 28, 36, 300);
        tag.Color = UiTheme.Yellow;
        var mark = Ui.Label(card, "Sponsor", "DUNMARROW  ·  ADVERTISEMENT", 15, Alignment.Right, bold: true).Row(22, 28, 300, 36);
        mark.Color = MenuTheme.Muted;

        var pictureFrame = Ui.Image(card, "PictureFrame", MenuTheme.Well).Place(Alignment.Left, new Vector2(36, 20), new Vector2(300, 300));
        pictureFrame.CornerRadius = UiTheme.CornerRadius;
        var picture = Ui.Image(pictureFrame, "Picture", Color.White).Stretch(8, 8, 8, 8);
        picture.PreserveAspect = true;
        // Only the picture's frame becomes the card's button; the title and body beside it are
        // plain labels.
        var clickable = pictureFrame.GameObject.AddComponent<Button>();
        clickable.TargetGraphic = pictureFrame;

        // On the 900 × 500 card this leaves a box 460 wide and 76 high, starting 64 units right of
        // the picture frame, which ends at 336. Longer titles are cut with an ellipsis.
        var title = Ui.Label(card, "Title", "", 40, Alignment.TopLeft, bold: true).Stretch(left: 400, top: 84, right: 40, bottom: 340);
        title.Overflow = TextOverflow.Ellipsis;
        var body = Ui.Label(card, "Body", "", 23, Alignment.TopLeft).Stretch(left: 400, top: 180, right: 40, bottom: 110);
        body.Color = UiTheme.TextDim;
        body.Overflow = TextOverflow.Ellipsis;

        var countdown = Ui.Label(card, "Countdown", "", 22, Alignment.Left, bold: true).Place(Alignment.BottomLeft, new Vector2(36, 30), new Vector2(300, 60));
        var close = Ui.PrimaryButton(card, "CloseButton", "CLOSE").Place(Alignment.BottomRight, new Vector2(-36, 30), new Vector2(200, 60));

        // The component sits on the canvas, not on the panel, so it stays active while the panel
        // is switched off.
        var houseAd = canvas.GameObject.AddComponent<HouseAdCard>();
        houseAd.panel = panel.GameObject;
        houseAd.kindText = tag;
        houseAd.titleText = title;
        houseAd.bodyText = body;
        houseAd.picture = picture;
        houseAd.pictureFrame = pictureFrame.GameObject;
        houseAd.countdownText = countdown;
        houseAd.closeButton = close;
        houseAd.cardButton = clickable;
        panel.GameObject.SetActive(false);
        return houseAd;
    }

    /// <summary>The tips and features with pictures painted for them, in the order of <see cref="HouseAdContent.Tips"/>.</summary>
    public static HouseAdContent[] Catalogue()
    {
        var cone = ProfileIcons.Perk(Perks.PerkIcon.ViewCone);
        var sense = ProfileIcons.Perk(Perks.PerkIcon.SenseCircle);
        // The last entry of the rank table.
        var general = ProfileIcons.Badge(Utils.ArmyRanks.Table.Count - 1);
        (TextureData? Picture, Color Tint)[] art =
            [(cone, UiTheme.Accent), (null, Color.White), (sense, UiTheme.Accent), (general, Color.White), (cone, UiTheme.Accent), (null, Color.White)];
        // Pairing is by index, so reordering the tips means reordering the art. A tip whose art is
        // null, such as the second, or that lies past the end of the array is passed on unchanged;
        // the length test comes first to keep the index in range. The others become copies with
        // picture and tint, leaving the entries of Tips as they were.
        return [.. HouseAdContent.Tips.Select((tip, i) => i < art.Length && art[i].Picture is { } picture ? tip with { Picture = picture, Tint = art[i].Tint } : tip)];
    }
}
