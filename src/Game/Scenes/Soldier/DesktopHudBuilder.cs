/*
 * Builds the HUD once and returns the DesktopHud component holding references to its changing
 * widgets. Build creates the root, then two panel builders hang their widgets under it and write
 * the bars, labels and pictures into that component's fields. The small helpers keep text style
 * and placement alike across both panels. Each image and label made here has RaycastTarget off, so
 * the HUD takes no pointer input, and a new widget should keep to that.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes.Soldier;

/// <summary>
/// The compact HUD shown in place of the touch controls while keyboard, mouse or a pad is in use:
/// health and stamina bottom left, the weapon, the magazine in its reload ring, the pouch and the aim
/// state bottom right, both low and narrow so the middle of the screen stays the player's.
/// </summary>
public static class DesktopHudBuilder
{
    /// <summary>
    /// Fits one bar row across: caption 14 to 100, bar 102 to 272, value 276 to 326, leaving 14 at
    /// the right. Rows start at 14 and 52 and are 26 high, so the last ends at 78 of 92.
    /// </summary>
    public static readonly Vector2 VitalsSize = new(340, 92);
    /// <summary>
    /// Columns run weapon 12 to 124, ring 132 to 212, reserve from 220, pouch and aim from 312,
    /// keys 410 to 460. Widening one means moving those to its right.
    /// </summary>
    public static readonly Vector2 ArmsSize = new(470, 96);
    private static readonly Color RingBack = new(0, 0, 0, 0.6f);

    public static DesktopHud Build(RectTransform controls)
    {
        var root = Ui.Element(controls, "DesktopHud");
        var hud = root.GameObject.AddComponent<DesktopHud>();
        BuildVitals(root, hud);
        BuildArms(root, hud);
        // Hidden only after both panels have filled the component; the object must be activated
        // before anything shows.
        root.GameObject.SetActive(false);
        return hud;
    }

    private static void BuildVitals(RectTransform root, DesktopHud hud)
    {
        var panel = Panel(root, "DesktopVitals").Place(Alignment.BottomLeft, new Vector2(24, 24), VitalsSize);
        (hud.HealthBar, hud.HealthValue) = BarRow(panel, "DesktopHealth", "HEALTH", 14);
        (hud.StaminaBar, hud.StaminaValue) = BarRow(panel, "DesktopStamina", "STAMINA", 52);
    }

    private static (Image Bar, Label Value) BarRow(Image panel, string name, string caption, float fromTop)
    {
        Caption(panel, name + "Caption", caption, new Vector2(14, -fromTop), new Vector2(86, 26));
        // Five below the row's top centres the 16 high bar in the 26 high row (5 + 16 + 5); the
        // health row at 14 puts it at 19.
        var back = Ui.Image(panel, name + "Back", SoldierHudBuilder.BarBack).Place(Alignment.TopLeft, new Vector2(102, -fromTop - 5), new Vector2(170, 16));
        back.CornerRadius = 5;
        back.RaycastTarget = false;
        // A child of the back, inset by 2, so the back stays visible as a border and as the empty
        // track once FillAmount drops below 1.
        var bar = Ui.Image(back, name + "Bar", Color.Green).Stretch(2, 2, 2, 2);
        bar.Fill = FillMethod.Horizontal;
        bar.FillAmount = 1;
        bar.CornerRadius = 4;
        bar.RaycastTarget = false;
        var value = Text(panel, name + "Value", "100", 20, Alignment.Right, new Vector2(276, -fromTop), new Vector2(50, 26));
        return (bar, value);
    }

    private static void BuildArms(RectTransform root, DesktopHud hud)
    {
        var panel = Panel(root, "DesktopArms").Place(Alignment.BottomRight, new Vector2(-24, 24), ArmsSize);
        hud.WeaponPicture = Picture(panel, "DesktopWeapon", new Vector2(12, -18), new Vector2(112, 60));

        var ring = Ui.Image(panel, "ReloadRingBack", RingBack).Place(Alignment.TopLeft, new Vector2(132, -8), new Vector2(80, 80));
        ring.Shape = ImageShape.Ellipse;
        ring.RaycastTarget = false;
        // Covers the whole dark disc but starts at 0, so no yellow shows until FillAmount rises.
        var sweep = Ui.Image(ring, "ReloadRing", UiTheme.Yellow).Stretch();
        sweep.Shape = ImageShape.Ellipse;
        sweep.Fill = FillMethod.Radial;
        sweep.FillAmount = 0;
        sweep.RaycastTarget = false;
        // Inside the sweep, so the ring is the sweep's outer band.
        var hole = Ui.Image(sweep, "ReloadRingHole", new Color(0.08f, 0.09f, 0.1f, 1)).Stretch(7, 7, 7, 7);
        // The inset of 7 on each side turns the 80 wide circle into a 66 wide hole, leaving a band
        // 7 thick.
        hole.Shape = ImageShape.Ellipse;
        hole.RaycastTarget = false;
        hud.ReloadRing = sweep;
        hud.MagCount = Ui.Label(hole, "DesktopMag", "30", 28, Alignment.Center, bold: true);
        hud.MagCount.RaycastTarget = false;

        hud.Reserve = Text(panel, "DesktopReserve", "/ 120", 20, Alignment.Left, new Vector2(220, -16), new Vector2(76, 28));
        hud.Reserve.Color = UiTheme.TextDim;
        hud.AmmoState = Text(panel, "DesktopAmmoState", "", 14, Alignment.Left, new Vector2(220, -52), new Vector2(90, 24));

        hud.PouchPicture = Picture(panel, "DesktopPouch", new Vector2(312, -12), new Vector2(40, 40));
        hud.PouchStock = Text(panel, "DesktopPouchStock", "1/1", 20, Alignment.Left, new Vector2(356, -14), new Vector2(52, 36));
        hud.PouchKey = Caption(panel, "DesktopPouchKey", "G", new Vector2(410, -20), new Vector2(50, 24));
        // Caption aligns left; key names are turned right so they end at 460 whatever their
        // length.
        hud.PouchKey.Alignment = Alignment.Right;
        hud.AimState = Text(panel, "DesktopAim", DesktopHud.Hip, 14, Alignment.Left, new Vector2(312, -60), new Vector2(96, 24));
        hud.AimKey = Caption(panel, "DesktopAimKey", "Q", new Vector2(410, -60), new Vector2(50, 24));
        hud.AimKey.Alignment = Alignment.Right;
    }

    private static Image Panel(RectTransform root, string name)
    {
        var panel = Ui.Panel(root, name);
        panel.RaycastTarget = false;
        return panel;
    }

    private static Image Picture(Image panel, string name, Vector2 at, Vector2 size)
    {
        // The size is a bounding box: PreserveAspect fits pictures of other proportions inside it
        // without stretching.
        var picture = Ui.Image(panel, name, Color.White).Place(Alignment.TopLeft, at, size);
        picture.PreserveAspect = true;
        picture.RaycastTarget = false;
        return picture;
    }

    private static Label Caption(Image panel, string name, string text, Vector2 at, Vector2 size)
    {
        var label = Text(panel, name, text, 14, Alignment.Left, at, size);
        label.Color = UiTheme.TextDim;
        return label;
    }

    private static Label Text(Image panel, string name, string text, float fontSize, Alignment alignment, Vector2 at, Vector2 size)
    {
        // Offsets count from the panel's top left corner and down is negative, which is why
        // callers pass -fromTop.
        var label = Ui.Label(panel, name, text, fontSize, alignment, bold: true).Place(Alignment.TopLeft, at, size);
        label.RaycastTarget = false;
        return label;
    }
}
