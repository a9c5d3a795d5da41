using Dunmarrow.Engine;

namespace Dunmarrow.Game.Player;

/// <summary>
/// The view fans of thrown objects (a glow stick's light) of one phone while they are on: what stands in
/// them shows on every phone that has them on screen or on its minimap.
/// </summary>
public sealed class ThrownLights
{
    private readonly List<FieldOfView> lit = [];

    public IReadOnlyList<FieldOfView> All => lit;

    public static ThrownLights Of(World world)
    {
        var lights = world.Instances.Get<ThrownLights>();
        if (lights is null) world.Instances.Set(lights = new ThrownLights());
        return lights;
    }

    public void Add(FieldOfView fan)
    {
        if (!lit.Contains(fan)) lit.Add(fan);
    }

    public void Remove(FieldOfView fan) => lit.Remove(fan);
}
