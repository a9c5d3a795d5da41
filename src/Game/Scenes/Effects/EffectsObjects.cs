using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>What <see cref="EffectsSetup.Attach"/> added to the scene.</summary>
public sealed record EffectsObjects(
    ObjectPooler Pooler,
    BulletHolePoolManager BulletHoles,
    DamagePopupManager Popups,
    AnnouncerManager Announcer,
    GameSetting Settings,
    FieldOfView ViewCone,
    FieldOfView SensingCircle,
    DarknessLayer Darkness,
    MinimapControllerLocal? Minimap);
