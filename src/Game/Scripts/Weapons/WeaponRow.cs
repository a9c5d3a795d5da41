namespace Dunmarrow.Game.Weapons;

/// <summary>One row of the weapon table: its fixed stats and the ammunition it carries now.</summary>
public sealed class WeaponRow(WeaponType type, int magSize, int reserve, int damage, float fireRate, int inMag, int reserveCap, float weight)
{
    public WeaponType Type { get; } = type;
    public int MagSize { get; } = magSize;
    public int Reserve { get; set; } = reserve;
    public int Damage { get; } = damage;
    public float FireRate { get; } = fireRate;
    public int InMag { get; set; } = inMag;
    public int ReserveCap { get; } = reserveCap;
    public float Weight { get; } = weight;
}
