using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Player;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>
/// Lays the darkness over the world once the local player first drives his view cone, and keeps it for the
/// rest of the scene (a death hides the cone but not the dark). The menus before that see the world lit.
/// </summary>
public sealed class DarknessSwitch : Component
{
    public FieldOfView? Cone { get; set; }
    public DarknessLayer? Darkness { get; set; }

    protected override void LateUpdate()
    {
        if (Cone is null || Darkness is null || Darkness.Enabled) return;
        if (Cone.IsActiveAndEnabled && Cone.viewDistance > 0) Darkness.Enabled = true;
    }
}
