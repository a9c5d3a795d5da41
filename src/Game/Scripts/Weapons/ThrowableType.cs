namespace Dunmarrow.Game.Weapons;

/// <summary>The tactical items a soldier carries; the value is the row of the stock table.</summary>
public enum ThrowableType
{
    Grenade = 0,
    Smoke = 1,
    GlowStick = 2,
    LandMine = 3,
}
