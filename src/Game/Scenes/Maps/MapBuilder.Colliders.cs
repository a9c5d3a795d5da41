using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Game.Content;

namespace Dunmarrow.Game.Scenes.Maps;

public static partial class MapBuilder
{
    /// <summary>Walls and cover alike block bodies, shots and sight: all of them sit on the wall layer.</summary>
    static partial void AddCollider(GameObject go, MapShape shape)
    {
        go.Layer = GameLayers.Wall;
        switch (shape.Shape)
        {
            case "circle":
                go.AddComponent<CircleCollider2D>().Radius = shape.R;
                break;
            case "box":
                go.AddComponent<BoxCollider2D>().Size = new Vector2(shape.W, shape.H);
                break;
            default:
                go.AddComponent<PolygonCollider2D>().Points = shape.LocalPolygon();
                break;
        }
    }
}
