using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Objects;

namespace Dunmarrow.Game.GameTime;

/// <summary>Chooses the map (a rotation kept in the preferences) and builds it, once per scene load.</summary>
public sealed class MapManager : Component
{
    public const string PrevMapKey = "PrevMap";

    public static MapManager? Instance => Singleton<MapManager>.Instance;

    public List<MapInfo> maps = [];
    public Transform? mapParent;
    public Image? mapOverview;
    public bool mapActivated;

    /// <summary>The map that was built, if any.</summary>
    public GameObject? ActiveMap { get; private set; }

    protected override void Awake() => Singleton<MapManager>.Instance = this;

    protected override void OnDestroy() => World.Instances.Clear(this);

    /// <summary>The next map of the rotation: every host start takes the next one, wrapping after the last.</summary>
    public byte GetMap()
    {
        try
        {
            int chosen = World.Prefs.GetInt(PrevMapKey, 0);
            if (chosen >= maps.Count || chosen < 0) chosen = 0;
            World.Prefs.SetInt(PrevMapKey, chosen + 1);
            return (byte)chosen;
        }
        catch (Exception e)
        {
            Debug.Log(e.ToString());
            return 0;
        }
    }

    /// <summary>Builds the map once; later calls in the same scene load, or a number outside the list, do nothing.</summary>
    public void ActivateMap(byte MapNumber)
    {
        if (MapNumber >= maps.Count || mapActivated) return;
        mapActivated = true;
        var map = maps[MapNumber];
        if (mapOverview is not null)
        {
            mapOverview.Texture = map.mapPreview;
            mapOverview.Color = Color.White;
        }
        ActiveMap = map.mapTemplate.Instantiate(mapParent);
        Debug.Log($"Map {map.mapName} built");
    }
}
