using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Player;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>
/// The local player's two lights, found by name by the movement code: the view cone "PlayerFOV" and the
/// sensing circle "PlayerFOVcircle". Both start with no reach, so nothing is lit before a player drives them.
/// </summary>
public static class ViewCones
{
    public const string ConeName = "PlayerFOV";
    public const string CircleName = "PlayerFOVcircle";

    /// <summary>The view cone also stops at smoke; the sensing circle does not.</summary>
    public static FieldOfView Cone()
    {
        var cone = Fan(ConeName, 55f, farFade: 0.3f);
        cone.layerMask |= 1 << GameLayers.Smoke;
        return cone;
    }

    public static FieldOfView Circle() => Fan(CircleName, 360f, farFade: 0f);

    private static FieldOfView Fan(string name, float width, float farFade)
    {
        var go = new GameObject(name);
        var display = go.AddComponent<MeshRenderer>();
        display.IsLight = true;
        display.UseWorldSpace = true;
        var fan = go.AddComponent<FieldOfView>();
        fan.fov = fan.tole = width;
        fan.viewDistance = 0;
        fan.FarFade = farFade;
        return fan;
    }
}
