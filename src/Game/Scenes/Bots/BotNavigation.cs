/*
 * Waits each frame until a map is active, then turns the walls and obstacles inside its floor into
 * one grid and hands that to the world's path service.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Navigation;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.GameTime;

namespace Dunmarrow.Game.Scenes.Bots;

/// <summary>Builds the walkable grid of the map once it is built, so the bots walk around its walls.</summary>
public sealed class BotNavigation : Component
{
    public const float Margin = 0.5f;

    public NavGrid? Grid { get; private set; }

    protected override void Awake() => PathService.Of(World);

    protected override void Update()
    {
        if (Grid is not null || MapManager.Instance?.ActiveMap is not { } map) return;
        // Half the floor's size plus the margin. Without a Floor sprite the fallback gives 24 / 2
        // + 0.5 = 12.5 units each way from the map's centre.
        var half = (map.FindInChildren("Floor")?.GetComponent<SpriteRenderer>()?.Size ?? new Vector2(24)) / 2 + new Vector2(Margin);
        var centre = map.Transform.Position;
        Grid = NavGridFactory.FromPhysics(World.Physics, centre - half, centre + half, BotTemplates.Radius, (1 << GameLayers.Wall) | (1 << GameLayers.Obstacle));
        PathService.Of(World).Grid = Grid;
        Debug.Log($"Bot grid {Grid.Width}x{Grid.Height}");
    }
}
