using Dunmarrow.Engine;
using Dunmarrow.Engine.Input;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Game.UI;

/// <summary>
/// The compact HUD for keyboard, mouse and gamepad: labelled bars with their values, the weapon with its
/// magazine inside the reload ring, the pouch and the aim state. The local soldier writes it each frame
/// while it shows; texts are rebuilt only when their numbers change.
/// </summary>
public sealed class DesktopHud : Component
{
    public const string Reloading = "RELOADING";
    public const string Empty = "EMPTY";
    public const string Aimed = "AIMED";
    public const string Hip = "HIP FIRE";

    public Image? HealthBar;
    public Label? HealthValue;
    public Image? StaminaBar;
    public Label? StaminaValue;
    public Image? WeaponPicture;
    public Image? ReloadRing;
    public Label? MagCount;
    public Label? Reserve;
    public Label? AmmoState;
    public Image? PouchPicture;
    public Label? PouchStock;
    public Label? PouchKey;
    public Label? AimState;
    public Label? AimKey;

    private int health = -1, stamina = -1, mag = -1, reserve = -1, stock = -1, stockMax = -1;
    private bool? aiming;

    public bool IsShown => GameObject.ActiveInHierarchy;

    /// <summary>The bars as the touch HUD's own (same fill and colour), with the numbers beside them.</summary>
    public void ShowVitals(int hp, Image? touchHealth, int staminaLeft, Image? touchStamina)
    {
        Copy(touchHealth, HealthBar);
        Copy(touchStamina, StaminaBar);
        if (Changed(ref health, hp) && HealthValue is not null) HealthValue.Text = Number(hp);
        if (Changed(ref stamina, staminaLeft) && StaminaValue is not null) StaminaValue.Text = Number(staminaLeft);
    }

    public void ShowAmmo(TextureData? picture, int inMag, int reserved, float reloadFraction, bool reloading, bool empty)
    {
        if (WeaponPicture is not null && WeaponPicture.Texture != picture) WeaponPicture.Texture = picture;
        if (Changed(ref mag, inMag) && MagCount is not null) MagCount.Text = Number(inMag);
        if (Changed(ref reserve, reserved) && Reserve is not null) Reserve.Text = "/ " + Number(reserved);
        if (MagCount is not null) MagCount.Color = inMag == 0 ? UiTheme.Red : UiTheme.Text;
        if (ReloadRing is not null) ReloadRing.FillAmount = reloading ? Math.Clamp(reloadFraction, 0, 1) : 0;
        if (AmmoState is null) return;
        string state = reloading ? Reloading : empty ? Empty : "";
        if (AmmoState.Text != state) AmmoState.Text = state;
        AmmoState.Color = reloading ? UiTheme.Yellow : UiTheme.Red;
    }

    public void ShowPouch(TextureData? picture, int left, int max, bool disabled)
    {
        if (PouchPicture is not null && PouchPicture.Texture != picture) PouchPicture.Texture = picture;
        if ((Changed(ref stock, left) | Changed(ref stockMax, max)) && PouchStock is not null) PouchStock.Text = Number(left) + "/" + Number(max);
        if (PouchStock is not null) PouchStock.Color = disabled ? UiTheme.Red : UiTheme.Yellow;
    }

    public void ShowAim(bool aimed)
    {
        if (aiming == aimed || AimState is null) return;
        aiming = aimed;
        AimState.Text = aimed ? Aimed : Hip;
        AimState.Color = aimed ? UiTheme.Lime : UiTheme.TextDim;
    }

    /// <summary>The keys beside the pouch and the aim state, for the device in use.</summary>
    public void ShowHints(ActionMap? map, InputSource source, string throwAction, string aimAction)
    {
        if (PouchKey is not null) PouchKey.Text = KeyHints.For(map, throwAction, source);
        if (AimKey is not null) AimKey.Text = KeyHints.For(map, aimAction, source);
    }

    private static void Copy(Image? from, Image? to)
    {
        if (from is null || to is null) return;
        to.FillAmount = from.FillAmount;
        to.Color = from.Color;
    }

    private static bool Changed(ref int last, int now)
    {
        if (last == now) return false;
        last = now;
        return true;
    }

    private static string Number(int value) => value.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
