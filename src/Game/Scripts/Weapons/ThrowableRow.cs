namespace Dunmarrow.Game.Weapons;

/// <summary>One row of the stock table: the item, how many are carried now, the cap, and the pause after a throw.</summary>
public sealed class ThrowableRow(ThrowableType type, int stock, int cap, float interval)
{
    public ThrowableType Type { get; } = type;
    public int Stock { get; set; } = stock;
    public int Cap { get; } = cap;
    public float Interval { get; } = interval;
}
