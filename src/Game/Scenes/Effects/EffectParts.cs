/*
 * Makes the child objects, sprites and emitters that the effect templates are put together from.
 * Emitter makes its own object through Child, while Sprite adds to the object it is given.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Effects;

/// <summary>The small building blocks the effect templates share.</summary>
internal static class EffectParts
{
    public static GameObject Child(GameObject parent, string name, Vector2? at = null, float rotation = 0)
    {
        var go = new GameObject(name, parent.Transform);
        // The position is written only when given, but the rotation is always written, in degrees.
        if (at is { } p) go.Transform.LocalPosition = p;
        go.Transform.LocalRotation = rotation;
        return go;
    }

    public static SpriteRenderer Sprite(GameObject go, SpriteShape shape, Vector2 size, SortingLayer layer, int order = 0)
    {
        var s = go.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.SortingLayer = layer;
        s.OrderInLayer = order;
        // Starts fully transparent, so nothing shows until a colour is set, which SpriteFade does
        // for the templates that use it.
        s.Color = Color.Clear;
        return s;
    }

    /// <summary>An emitter that only bursts when told, in world space, on the effects layer.</summary>
    public static ParticleEmitter Emitter(GameObject parent, string name, int capacity, int order = 0)
    {
        var e = Child(parent, name).AddComponent<ParticleEmitter>();
        e.SortingLayer = SortingLayer.Effects;
        e.OrderInLayer = order;
        e.Capacity = capacity;
        e.EmissionRate = 0;
        // Drops already thrown keep their path when the effect moves.
        e.SimulateInWorldSpace = true;
        return e;
    }
}
