/*
 * Makes the template of an ejected casing: a capsule sprite, a physics body and a ShellController,
 * which is handed that body and the lifetime. Build sets drag but gives the body no velocity.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.General;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>A brass casing that slides and spins away as a body, then lies still where it stopped.</summary>
public static class ShellCasing
{
    /// <summary>
    /// The lambda carries life into Build, because the template's callback takes only the root;
    /// each call therefore makes a template with its own life.
    /// </summary>
    public static Template Template(float life = 1.2f) => new("Shell", root => Build(root, life));

    private static void Build(GameObject root, float life)
    {
        var sprite = root.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Capsule;
        sprite.Size = new Vector2(0.05f, 0.12f);
        sprite.Color = new Color(0.86f, 0.66f, 0.26f);
        sprite.OutlineWidth = 0.01f;
        sprite.OutlineColor = new Color(0.4f, 0.28f, 0.08f);
        sprite.SortingLayer = SortingLayer.Decals;
        sprite.OrderInLayer = 20;
        var body = root.AddComponent<Rigidbody2D>();
        body.LinearDrag = 4f;
        body.AngularDrag = 3f;
        var shell = root.AddComponent<ShellController>();
        shell.rb = body;
        shell.life = life;
    }
}
