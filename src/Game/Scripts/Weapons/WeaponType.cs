/*
 * Values double as row indexes into WeaponTable, so their order matters.
 */
namespace Dunmarrow.Game.Weapons;

public enum WeaponType
{
    AssausltRifle = 0,
    Sniper = 1,
    Pistol = 2,
}
