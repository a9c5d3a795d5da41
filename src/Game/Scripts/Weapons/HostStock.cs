namespace Dunmarrow.Game.Weapons;

/// <summary>
/// What the host allows one thrower to throw, kept beside the thrower's own table. It gains whatever the
/// thrower's pouch may gain: the host does not see which item a phone has selected, so a kill or a drop
/// refills every row by as much as the selected one could get. It never holds less than the phone may
/// throw, and never more than the caps.
/// </summary>
public sealed class HostStock
{
    private readonly int[] stock = new int[ThrowableTable.Count];
    private readonly int[] cap = new int[ThrowableTable.Count];

    public HostStock()
    {
        var rows = ThrowableTable.Create();
        for (int i = 0; i < rows.Length; i++)
        {
            stock[i] = rows[i].Stock;
            cap[i] = rows[i].Cap;
        }
    }

    public int this[ThrowableType type] => stock[(int)type];

    /// <summary>Spends one item when there is one; false when the thrower has none left.</summary>
    public bool TryTake(ThrowableType type)
    {
        if (stock[(int)type] <= 0) return false;
        stock[(int)type]--;
        return true;
    }

    public void Fill() => Array.Copy(cap, stock, stock.Length);

    public void Add(int count)
    {
        for (int i = 0; i < stock.Length; i++) stock[i] = Math.Min(stock[i] + count, cap[i]);
    }
}
