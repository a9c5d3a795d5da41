/*
 * Checks that CameraShake.instance is kept per world: read on two phones of one match it gives
 * each phone's own shaker, and a fresh world has none.
 */
using Dunmarrow.Engine;

namespace Dunmarrow.Game.Tests.Soldier;

public class CameraShakeTests
{
    [Fact]
    public void Each_phone_keeps_its_own_camera_shake_instance()
    {
        using var match = new SoldierMatch(0, "Anvil", "Bishop");
        CameraShake? onHost = null, onBishop = null;
        match.OnHost(() => onHost = CameraShake.instance);
        match.On(match.Joined[0], () => onBishop = CameraShake.instance);
        Assert.Same(match.Host.World, onHost!.World);
        Assert.Same(match.Joined[0].World, onBishop!.World);
        Assert.Null(new World().Instances.Get<CameraShake>());
    }
}
