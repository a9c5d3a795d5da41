/*
 * Copies the soldier's state to the desktop HUD in each LateUpdate, pulling it from sibling
 * components looked up once at network spawn. Only the owner's copy writes, and only while that
 * HUD is shown, so nothing is pushed to a hidden one. A missing component skips its own part of
 * the HUD and leaves the rest working.
 */
using Dunmarrow.Game.UI;
using Dunmarrow.Game.Weapons;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Player;

/// <summary>On the owner's phone, writes the soldier's state onto the desktop HUD while it shows.</summary>
public sealed class DesktopHudFeed : NetworkBehaviour
{
    private Health.Health? health;
    private PlayerMovement? movement;
    private PlayerSprint? sprint;
    private PlayerShoot? shoot;
    private GunSystem? gun;
    private TacticalThrowableSystem? pouch;

    public override void OnNetworkSpawn()
    {
        health = GetComponent<Health.Health>();
        movement = GetComponent<PlayerMovement>();
        sprint = GetComponent<PlayerSprint>();
        shoot = GetComponent<PlayerShoot>();
        gun = GetComponent<GunSystem>();
        pouch = GetComponent<TacticalThrowableSystem>();
    }

    protected override void LateUpdate()
    {
        if (!IsOwner || InputModeSwitch.Instance?.Desktop is not { IsShown: true } hud) return;
        // Stamina loses its fraction in the cast, so 0.9 shows as 0; a soldier without a sprint
        // component also shows 0.
        if (health is not null) hud.ShowVitals(health.healthVariable.Value, health.PlayerHPBar, (int)(sprint?.stamina.Current ?? 0), movement?.PlayerStaminaBar);
        // ElementAtOrDefault gives null for a selection outside the list, so a bad index yields no
        // picture instead of an exception.
        if (shoot is not null)
            hud.ShowAmmo(gun?.WeaponImageList.ElementAtOrDefault(gun.WeaponSelected), shoot.CurrentAmmo, shoot.MaxAmmo, shoot.ReloadFraction, shoot.reloading, shoot.EmptyShown);
        if (pouch is not null)
            hud.ShowPouch(pouch.ThrowableImageList.ElementAtOrDefault(pouch.ThrowableSelected), pouch.CurrentStock, pouch.MaxStock, pouch.isDisable);
        if (movement is not null) hud.ShowAim(movement.Aiming);
    }
}
