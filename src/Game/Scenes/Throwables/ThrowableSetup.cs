using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;

namespace Dunmarrow.Game.Scenes.Throwables;

/// <summary>
/// What a match needs for the thrown items: which layers they touch, the host's stock of items for reuse,
/// and the world-space parent of the "no room to throw" popup.
/// </summary>
public static class ThrowableSetup
{
    /// <summary>Items of each kind the host makes before play: about as many as the largest match has out at once.</summary>
    public const int StockedGrenades = 12;
    public const int StockedSmokeBombs = 20;
    public const int StockedMines = 8;

    public const string PopupParent = "NotificationCanvas";
    public const string TooCloseText = "No room to throw";

    public static void Attach(World world)
    {
        ApplyCollisions(world.Physics);
        new GameObject(PopupParent);
        var pool = new GameObject("Thrown Items").AddComponent<Weapons.ThrownItemPool>();
        pool.Stock(ThrowableTemplates.Grenade, StockedGrenades);
        pool.Stock(ThrowableTemplates.SmokeBomb, StockedSmokeBombs);
        pool.Stock(ThrowableTemplates.LandMine, StockedMines);
    }

    /// <summary>
    /// Thrown items bounce off walls only (never off soldiers, pickups or each other); a mine is stepped on
    /// by soldiers only; smoke touches nothing and only stops the rays that look through it.
    /// </summary>
    public static void ApplyCollisions(PhysicsWorld physics)
    {
        for (int layer = 0; layer < Layers.Count; layer++)
        {
            if (layer != GameLayers.Wall && layer != GameLayers.Obstacle) physics.IgnoreLayerCollision(GameLayers.Throwable, layer);
            if (layer != GameLayers.Player && layer != GameLayers.Bots) physics.IgnoreLayerCollision(GameLayers.Mine, layer);
            physics.IgnoreLayerCollision(GameLayers.Smoke, layer);
        }
    }

    /// <summary>The popup over the soldier when a wall stands right at the muzzle.</summary>
    public static readonly Template TooClose = new("TooClosePopup", go =>
    {
        var label = go.AddComponent<TextLabel>();
        label.Text = TooCloseText;
        label.Size = 0.26f;
        label.Color = new Color(1, 0.92f, 0.2f);
        label.Offset = new Vector2(0, 0.75f);
        label.SortingLayer = SortingLayer.Overhead;
        label.OrderInLayer = 900;
    });
}
