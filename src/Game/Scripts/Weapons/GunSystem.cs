/*
 * Keeps ammunition and stats per weapon in MyWeapon and copies the selected row both into this
 * component's own fields and into PlayerShoot. On the owner's phone, spawning hooks the weapon
 * button and loads the row WeaponSelected points at; a press moves WeaponSelected and loads again.
 * Counts come back through UpdateAmmunition, which writes only the row, so a row has to be up to
 * date before ChangeWeapon reads it, or old counts overwrite PlayerShoot's.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Utils;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Weapons;

/// <summary>The soldier's three weapons, the one in hand, and the switch within the chosen loadout.</summary>
public sealed class GunSystem : NetworkBehaviour
{
    public WeaponRow[] MyWeapon = WeaponTable.Create();

    public int WeaponSelected;
    public int WeaponIndex;
    public int MagSize;
    public int ReservedAmmo;
    public int Damage;
    public float FireRate;
    public int CurrentAmmo;
    public int MaxAmmo;
    public float WeaponWeight;

    // Scene data
    public TextureData?[] WeaponImageList = [];
    public AudioSource? SwitchSound;
    public Animator? anim;

    // Found on the local player's phone
    public Image? WeaponEquip;
    public Button? ChangeWeaponButton;

    private PlayerShoot? shoot;

    private PlayerShoot? Shoot => shoot ??= GetComponent<PlayerShoot>();

    public override void OnNetworkSpawn()
    {
        if (!IsOwner) return;
        WeaponEquip = SceneObjects.Tagged<Image>("Weapon Equip");
        ChangeWeaponButton = SceneObjects.Named<Button>("ChangeWeaponButton");
        ChangeWeaponButton?.OnClick.AddListener(CycleWeaponLoadout);
        ShowWeaponPicture();
        ChangeWeapon();
    }

    /// <summary>
    /// The button is looked up only in the owner's spawn, so other phones have nothing to unhook.
    /// </summary>
    public override void OnNetworkDespawn() => ChangeWeaponButton?.OnClick.RemoveListener(CycleWeaponLoadout);

    /// <summary>The weapon button: the loadout's other weapon, unless firing or reloading.</summary>
    public void CycleWeaponLoadout()
    {
        if (!IsOwner) return;
        // A missing PlayerShoot skips this check, and the next line then falls back to loadout 1.
        if (Shoot is { } s && (s.JoystickMovementValue != default || s.shootJoystickValue != default || s.reloading)) return;
        WeaponSelected = WeaponTable.NextInLoadout(Shoot?.PlayerLoadout ?? 1, WeaponSelected);
        if (SwitchSound is not null)
        {
            SwitchSound.Stop();
            SwitchSound.Play();
        }
        ShowWeaponPicture();
        ChangeWeapon();
    }

    private void ShowWeaponPicture()
    {
        // An index past the list gives null, which clears the picture instead of throwing.
        if (WeaponEquip is not null) WeaponEquip.Texture = WeaponImageList.ElementAtOrDefault(WeaponSelected);
    }

    /// <summary>Loads the selected row and hands it to the shooting component.</summary>
    public void ChangeWeapon()
    {
        if (!IsOwner) return;
        var row = MyWeapon[WeaponSelected];
        WeaponIndex = (int)row.Type;
        MagSize = row.MagSize;
        ReservedAmmo = row.Reserve;
        Damage = row.Damage;
        FireRate = row.FireRate;
        CurrentAmmo = row.InMag;
        MaxAmmo = row.ReserveCap;
        WeaponWeight = row.Weight;
        anim?.SetInteger("Weapon", (int)row.Type);
        var s = Shoot;
        if (s is not null)
        {
            s.UpdateWeaponTypeServerRpc((int)row.Type);
            s.UpdateDamageServerRpc(row.Damage);
            s.CurrentAmmo = row.InMag;
            // MaxAmmo there is the reserve left, while MaxAmmo here is its cap.
            s.MaxAmmo = row.Reserve;
            s.MagCap = row.MagSize;
            s.MaxAmmoCap = row.ReserveCap;
            s.fireRate = row.FireRate;
            s.RefreshAmmoLabel();
        }
    }

    /// <summary>
    /// Indexes by type where ChangeWeapon indexes by WeaponSelected, so row n must hold the weapon
    /// whose type is n.
    /// </summary>
    public void UpdateAmmunition(WeaponType type, int cur, int reserved)
    {
        var row = MyWeapon[(int)type];
        row.InMag = cur;
        row.Reserve = reserved;
    }

    public void FillAmmo()
    {
        foreach (var row in MyWeapon)
        {
            row.Reserve = row.ReserveCap;
            row.InMag = row.MagSize;
        }
    }

    [ClientRpc]
    public void FillAmmoClientRpc()
    {
        if (!RouteClientRpc()) return;
        // Comes before the owner check because the host refills its ledger for soldiers other
        // phones own too.
        if (IsServer) Shoot?.Ledger.Refill();
        if (!IsOwner) return;
        FillAmmo();
        // Hands the filled rows to PlayerShoot, which would otherwise keep its old counts.
        ChangeWeapon();
    }
}
