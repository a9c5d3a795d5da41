using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;

namespace Dunmarrow.Game.Scenes.Throwables;

/// <summary>
/// What a match needs for the thrown items: which layers they touch, and the world-space parent of the
/// "no room to throw" popup.
/// </summary>
public static class ThrowableSetup
{
    public const string PopupParent = "NotificationCanvas";
    public const string TooCloseText = "No room to throw";

    public static void Attach(World world)
    {
        ApplyCollisions(world.Physics);
        new GameObject(PopupParent);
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
