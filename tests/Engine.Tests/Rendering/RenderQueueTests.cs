/*
 * Checks the draw order and filtering of RenderQueue: Build collects a world's renderers, drops
 * the ones not to be drawn, and sorts the rest for reading by index.
 */
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Engine.Tests.Rendering;

public class RenderQueueTests
{
    [Fact]
    public void Renderers_sort_by_layer_then_order_then_creation_and_skip_hidden_or_culled_ones()
    {
        var world = new World();
        using var _ = world.Enter();
        // Calls to this helper fix the creation order, which is the last sorting key: "tile b"
        // precedes "tile c" only because it was added first.
        SpriteRenderer Add(string name, SortingLayer layer, int order, int objectLayer = 0)
        {
            var s = new GameObject(name) { Layer = objectLayer }.AddComponent<SpriteRenderer>();
            s.SortingLayer = layer;
            s.OrderInLayer = order;
            return s;
        }
        Add("soldier", SortingLayer.Characters, 0);
        Add("tile b", SortingLayer.Floor, 0);
        Add("hole", SortingLayer.Decals, -5);
        Add("tile a", SortingLayer.Floor, -1);
        Add("gun", SortingLayer.Characters, 1);
        Add("tile c", SortingLayer.Floor, 0);
        Add("hidden", SortingLayer.Default, 0).Visible = false;
        Add("off", SortingLayer.Default, 0).GameObject.SetActive(false);
        Add("minimap only", SortingLayer.Default, 0, objectLayer: 5);

        var queue = new RenderQueue();
        // The mask has all bits set but bit 5, so the object on layer 5 is left out.
        queue.Build(world, cullingMask: ~(1 << 5));
        var names = Enumerable.Range(0, queue.Count).Select(i => queue[i].Name).ToArray();
        // The hole's order of -5 does not lift it above the floor tiles, because the layer is
        // compared first.
        Assert.Equal(["tile a", "tile b", "tile c", "hole", "soldier", "gun"], names);
        Assert.Equal(4, queue.FirstAtOrAbove(SortingLayer.Characters));
        // With nothing at or above the layer, the result is Count, a valid end for a loop.
        Assert.Equal(queue.Count, queue.FirstAtOrAbove(SortingLayer.Overhead));
    }
}
