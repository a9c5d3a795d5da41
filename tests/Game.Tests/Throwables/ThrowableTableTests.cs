/*
 * Pins down the rules for throwable stock as plain data, with no match running: the starting
 * table, the order in which the switch walks a loadout, and the host's allowance, which is spent
 * one item at a time and filled up to the caps.
 */
using Dunmarrow.Game.Weapons;

namespace Dunmarrow.Game.Tests.Throwables;

public class ThrowableTableTests
{
    [Theory]
    [InlineData(0, ThrowableType.Grenade, 1, 1)]
    [InlineData(1, ThrowableType.Smoke, 2, 2)]
    [InlineData(2, ThrowableType.GlowStick, 2, 2)]
    [InlineData(3, ThrowableType.LandMine, 1, 1)]
    public void Every_soldier_starts_with_the_stock_table(int row, ThrowableType type, int stock, int cap)
    {
        var table = ThrowableTable.Create();
        Assert.Equal(4, table.Length);
        Assert.Equal((type, stock, cap, 1.0f), (table[row].Type, table[row].Stock, table[row].Cap, table[row].Interval));
    }

    /// <summary>
    /// With initial set, the loadout alone decides and the old selection is ignored: loadout 1
    /// gives 0 even from 3. Otherwise the switch steps on and wraps, so loadout 1 goes from 1 to 0,
    /// loadout 2 swaps 2 and 3, and loadout 7 goes from 3 to 0.
    /// </summary>
    [Theory]
    [InlineData(1, 3, true, 0)]
    [InlineData(1, 0, false, 1)]
    [InlineData(1, 1, false, 0)]
    [InlineData(2, 0, true, 3)]
    [InlineData(2, 3, false, 2)]
    [InlineData(2, 2, false, 3)]
    [InlineData(7, 2, false, 3)]
    [InlineData(7, 3, false, 0)]
    [InlineData(0, 0, true, 1)]
    public void The_switch_stays_within_the_loadout(int loadout, int selected, bool initial, int next) =>
        Assert.Equal(next, ThrowableTable.NextInLoadout(loadout, selected, initial));

    [Fact]
    public void The_hosts_allowance_spends_refills_and_never_passes_the_caps()
    {
        var allowed = new HostStock();
        Assert.True(allowed.TryTake(ThrowableType.Grenade));
        Assert.False(allowed.TryTake(ThrowableType.Grenade));
        Assert.True(allowed.TryTake(ThrowableType.Smoke));
        Assert.True(allowed.TryTake(ThrowableType.Smoke));
        Assert.False(allowed.TryTake(ThrowableType.Smoke));

        // Adding 2 to each item stops at its cap: the spent grenade goes from 0 to 1, smoke from 0
        // to 2, and the untouched glow sticks and land mine stay at 2 and 1.
        allowed.Add(2);
        Assert.Equal((1, 2, 2, 1), (allowed[ThrowableType.Grenade], allowed[ThrowableType.Smoke], allowed[ThrowableType.GlowStick], allowed[ThrowableType.LandMine]));
        Assert.True(allowed.TryTake(ThrowableType.LandMine));
        allowed.Fill();
        Assert.Equal(1, allowed[ThrowableType.LandMine]);
    }
}
