/*
 * Turns a MapLayout into the showcase's visible scene. BuildFloor lays the textured ground with
 * its markings, BuildSolids walks the map's walls and obstacles and picks a drawing method by
 * look, and BuildProps adds fixed decorations. Each solid starts in Place, which creates the
 * positioned object and records boxes and circles in the caller's WallSet; sprites or meshes are
 * then stacked on it through Child and Sprite. Within a layer the stack runs from shadow at order
 * -2 through body at 0 and top at 1 to details at 2.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Scenes.Maps;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>Floor, walls, cover and props of the showcase, drawn from a map file's shapes and palette.</summary>
internal static class ShowcaseLevel
{
    /// <summary>
    /// Translucent black, so the floor still shows through a drop shadow.
    /// </summary>
    private static readonly Color Shadow = new(0, 0, 0, 0.32f);
    private static readonly Color Ink = new(0.07f, 0.07f, 0.08f);

    public static void BuildFloor(World world, MapLayout map)
    {
        var palette = map.Palette;
        var floor = MapPalette.Parse(palette.Floor);
        var detail = MapPalette.Parse(palette.FloorDetail);
        var size = map.FloorSize;
        // White leaves the texture's own colours untinted.
        var ground = Sprite(new GameObject(world, "Floor"), SpriteShape.Texture, size, Color.White, SortingLayer.Floor);
        ground.Texture = Art.Concrete(floor, detail);
        // One repeat covers 4 units, so a floor 20 wide repeats five times. A texture holds two
        // slabs each way, which makes a slab 2 units wide.
        ground.Tiling = size / 4f;

        // Painted lane markings and a few stains.
        var paint = MapPalette.Parse(palette.Line).WithAlpha(0.55f);
        var lane = new GameObject(world, "Lane Marking").AddComponent<LineRenderer>();
        lane.SortingLayer = SortingLayer.Decals;
        lane.Width = 0.09f;
        lane.StartColor = lane.EndColor = paint;
        lane.Loop = true;
        // Corners follow one another round the rectangle; another order would make the looped line
        // cross itself.
        lane.SetPositions([new(-3.9f, 3.7f), new(3.9f, 3.7f), new(3.9f, -3.7f), new(-3.9f, -3.7f)]);
        for (int i = 0; i < 7; i++)
        {
            var tick = new GameObject(world, "Hatch").AddComponent<LineRenderer>();
            tick.SortingLayer = SortingLayer.Decals;
            tick.Width = 0.12f;
            tick.StartColor = tick.EndColor = paint.WithAlpha(0.4f);
            // The step of 0.55 is just over the lean of 0.5: the first stroke ends at x = -9.1 and
            // the second starts at -9.05.
            float x = -9.6f + i * 0.55f;
            tick.SetPositions([new(x, 8.6f), new(x + 0.5f, 9.6f)]);
        }
        (float X, float Y, float R)[] stains = [(1.8f, -1.2f, 0.7f), (-5.1f, 2.2f, 1.1f), (6.2f, 1.4f, 0.5f), (-1.4f, -6.1f, 0.9f), (4.4f, -7.3f, 1.3f), (-7.8f, -5.2f, 0.6f)];
        foreach (var s in stains)
        {
            var go = new GameObject(world, "Stain");
            go.Transform.Position = new Vector2(s.X, s.Y);
            go.Transform.Rotation = s.X * 40;
            Sprite(go, SpriteShape.Circle, new Vector2(s.R * 2, s.R * 1.4f), new Color(0.05f, 0.05f, 0.04f, 0.18f), SortingLayer.Decals);
        }
    }

    /// <summary>
    /// Both draws the map's solids and fills the given WallSet, by way of Place.
    /// </summary>
    public static void BuildSolids(World world, MapLayout map, WallSet walls)
    {
        var p = map.Palette;
        var wall = MapPalette.Parse(p.Wall);
        var wallShade = MapPalette.Parse(p.WallShade);
        var obstacle = MapPalette.Parse(p.Obstacle);
        var obstacleShade = MapPalette.Parse(p.ObstacleShade);
        foreach (var s in map.Walls) Solid(world, s, walls, wall, wallShade, "Wall");
        foreach (var s in map.Obstacles)
        {
            // Only Look is compared here. A missing or unknown look falls to the default and
            // becomes a crate.
            switch (s.Look)
            {
                case "container":
                    // Containers use fixed steel colours, not the map's palette.
                    Container(world, s, walls, new Color(0.30f, 0.40f, 0.45f), new Color(0.19f, 0.26f, 0.30f));
                    break;
                case "barrier":
                    // A barrier goes through Solid, which draws by Shape, while crates and
                    // containers are drawn from W and H alone. A round or polygonal obstacle
                    // therefore needs this look to appear in its own shape.
                    Solid(world, s, walls, Color.Lerp(wall, Color.White, 0.15f), wallShade, "Barrier");
                    break;
                default:
                    Crate(world, s, walls, obstacle, obstacleShade);
                    break;
            }
        }
    }

    /// <summary>
    /// Uses fixed positions and takes no WallSet, so these props are visual only.
    /// </summary>
    public static void BuildProps(World world)
    {
        // A burning barrel: smoke drifting on the wind, embers, and a warm glow that lifts the darkness.
        var barrel = new GameObject(world, "Barrel");
        barrel.Transform.Position = new Vector2(5.2f, -1.2f);
        Sprite(barrel, SpriteShape.Circle, new Vector2(0.75f), new Color(0.42f, 0.16f, 0.12f), SortingLayer.Default, outline: 0.05f);
        var rim = Child(barrel, "Rim");
        Sprite(rim, SpriteShape.Ring, new Vector2(0.55f), new Color(0.25f, 0.09f, 0.07f), SortingLayer.Default, order: 1).OutlineWidth = 0.05f;
        var embers = Child(barrel, "Fire").AddComponent<ParticleEmitter>();
        embers.SortingLayer = SortingLayer.Effects;
        embers.Capacity = 64;
        // Rate times longest life gives the particles alive at once: 22 × 0.7 is about 15 here,
        // and 9 × 3.4 about 31 for the smoke, both below their capacities.
        embers.EmissionRate = 22;
        embers.Lifetime = new FloatRange(0.3f, 0.7f);
        embers.Speed = new FloatRange(0.2f, 0.9f);
        embers.Size = new FloatRange(0.08f, 0.2f);
        embers.EndSizeFactor = 0.3f;
        embers.StartColorA = new Color(1f, 0.85f, 0.3f);
        embers.StartColorB = new Color(1f, 0.4f, 0.1f);
        embers.EmitRadius = 0.2f;
        var smoke = Child(barrel, "Smoke").AddComponent<ParticleEmitter>();
        smoke.SortingLayer = SortingLayer.Effects;
        // One above the embers, so smoke passes over the fire.
        smoke.OrderInLayer = 1;
        smoke.Capacity = 80;
        smoke.EmissionRate = 9;
        smoke.Lifetime = new FloatRange(2.2f, 3.4f);
        smoke.Speed = new FloatRange(0.1f, 0.35f);
        smoke.Size = new FloatRange(0.35f, 0.6f);
        smoke.EndSizeFactor = 3f;
        smoke.Drag = 0.4f;
        smoke.Gravity = new Vector2(0.22f, 0.1f);
        smoke.StartColorA = new Color(0.45f, 0.45f, 0.47f, 0.28f);
        smoke.StartColorB = new Color(0.30f, 0.30f, 0.32f, 0.22f);
        smoke.EmitRadius = 0.15f;
        var warmth = barrel.AddComponent<LightCircle>();
        warmth.Radius = 1.6f;
        warmth.Intensity = 0.7f;
        warmth.Softness = 1f;
        var glow = Child(barrel, "Glow");
        // A faint sprite in the Effects layer, ordered below the embers and the smoke so that it
        // tints what lies under them.
        Sprite(glow, SpriteShape.Circle, new Vector2(2.6f), new Color(1f, 0.5f, 0.15f, 0.10f), SortingLayer.Effects, order: -1);

        // A glow stick someone dropped: a green light of its own.
        var stick = new GameObject(world, "Glow Stick");
        stick.Transform.Position = new Vector2(-5.4f, -0.8f);
        stick.Transform.Rotation = 30;
        // Sprite returns its renderer, so the Ink outline it set can be replaced in the same
        // statement.
        Sprite(stick, SpriteShape.Capsule, new Vector2(0.12f, 0.42f), new Color(0.55f, 1f, 0.45f), SortingLayer.Default, outline: 0.025f)
            .OutlineColor = new Color(0.1f, 0.35f, 0.1f);
        var light = stick.AddComponent<LightCircle>();
        light.Radius = 2.4f;
        light.Intensity = 0.85f;
        light.Softness = 0.9f;
        var halo = Child(stick, "Halo");
        Sprite(halo, SpriteShape.Circle, new Vector2(4.6f), new Color(0.35f, 1f, 0.3f, 0.09f), SortingLayer.Effects, order: -1);
    }

    private static void Solid(World world, MapShape s, WallSet walls, Color top, Color side, string name)
    {
        // Place must come first: ShadowOf reads the object's position, and the children inherit
        // its turn.
        var go = Place(world, s, walls, name);
        var size = new Vector2(s.W, s.H);
        if (s.Shape == "polygon")
        {
            // The points are local to the object, so its position and rotation apply to them
            // through the parent. This branch draws no shadow.
            Polygon(go, s.LocalPolygon(), side, top);
            return;
        }
        if (s.Shape == "circle")
        {
            Sprite(ShadowOf(go), SpriteShape.Circle, new Vector2(s.R * 2), Shadow, SortingLayer.Default, order: -2);
            Sprite(go, SpriteShape.Circle, new Vector2(s.R * 2), side, SortingLayer.Default, outline: 0.04f).OutlineColor = Ink;
            // The top's diameter is 0.16 smaller, which leaves a ring 0.08 wide in the side
            // colour.
            Sprite(Child(go, "Top"), SpriteShape.Circle, new Vector2(s.R * 2 - 0.16f), top, SortingLayer.Default, order: 1);
            return;
        }
        Sprite(ShadowOf(go), SpriteShape.Rectangle, size, Shadow, SortingLayer.Default, order: -2);
        Sprite(go, SpriteShape.Rectangle, size, side, SortingLayer.Default, outline: 0.03f).OutlineColor = Ink;
        // Each axis loses 0.14 but keeps at least half its length. A wall 1 by 0.2 gets a top of
        // 0.86 by 0.1; without the limit the thin axis would shrink to 0.06, and below 0.14 it
        // would turn negative.
        var inset = Vector2.Max(size - new Vector2(0.14f), size * 0.5f);
        // The small offset is local, so it turns with the wall, unlike the shadow's.
        Sprite(Child(go, "Top", new Vector2(-0.02f, 0.03f)), SpriteShape.Rectangle, inset, top, SortingLayer.Default, order: 1);
    }

    /// <summary>A polygon as a fan from its centre, its side colour and a slightly smaller top.</summary>
    private static void Polygon(GameObject go, Vector2[] points, Color side, Color top)
    {
        // Two passes build the same fan: the side at full size, then the top scaled to 0.9 about
        // the local origin and drawn above it.
        foreach (var (part, scale, color, order) in new[] { ("Side", 1f, side, 0), ("Top", 0.9f, top, 1) })
        {
            // Element 0 is left at its default of zero and serves as the centre. Every corner must
            // be visible in a straight line from that origin, or the fan spills outside the
            // outline.
            var vertices = new Vector2[points.Length + 1];
            var triangles = new int[points.Length * 3];
            for (int i = 0; i < points.Length; i++)
            {
                vertices[i + 1] = points[i] * scale;
                // The first index of each triangle is never written and stays 0, the centre.
                triangles[i * 3 + 1] = i + 1;
                // The remainder closes the fan: with 4 points the last triangle is 0, 4, 1.
                triangles[i * 3 + 2] = (i + 1) % points.Length + 1;
            }
            var mesh = Child(go, part).AddComponent<MeshRenderer>();
            mesh.Color = color;
            mesh.OrderInLayer = order;
            mesh.Mesh.SetVertices(vertices);
            mesh.Mesh.SetTriangles(triangles);
            // Comes after the vertices are set, because the bounds are computed from them.
            mesh.Mesh.RecalculateBounds();
        }
    }

    private static void Crate(World world, MapShape s, WallSet walls, Color wood, Color dark)
    {
        var go = Place(world, s, walls, "Crate");
        var size = new Vector2(s.W, s.H);
        Sprite(ShadowOf(go), SpriteShape.Rectangle, size, Shadow, SortingLayer.Default, order: -2);
        Sprite(go, SpriteShape.Rectangle, size, dark, SortingLayer.Default, outline: 0.035f).OutlineColor = Ink;
        // Taking 0.16 off each side leaves a dark frame 0.08 wide, so a crate must measure more
        // than 0.16 both ways.
        Sprite(Child(go, "Panel"), SpriteShape.Rectangle, size - new Vector2(0.16f), wood, SortingLayer.Default, order: 1);
        // Plank length is the crate's diagonal less 0.25, which keeps the ends off the corners: 1
        // by 1 gives about 1.16. At 45 degrees the planks run corner to corner on a square crate.
        float diagonal = MathF.Sqrt(s.W * s.W + s.H * s.H) - 0.25f;
        foreach (float angle in new[] { 45f, -45f })
        {
            var plank = Child(go, "Plank");
            // A local rotation, so the cross turns with the crate.
            plank.Transform.LocalRotation = angle;
            Sprite(plank, SpriteShape.Rectangle, new Vector2(0.1f, diagonal), dark, SortingLayer.Default, order: 2);
        }
    }

    private static void Container(World world, MapShape s, WallSet walls, Color steel, Color dark)
    {
        var go = Place(world, s, walls, "Container");
        var size = new Vector2(s.W, s.H);
        Sprite(ShadowOf(go), SpriteShape.Rectangle, size, Shadow, SortingLayer.Default, order: -2);
        Sprite(go, SpriteShape.Rectangle, size, dark, SortingLayer.Default, outline: 0.035f).OutlineColor = Ink;
        Sprite(Child(go, "Roof"), SpriteShape.Rectangle, size - new Vector2(0.12f), steel, SortingLayer.Default, order: 1);
        // Ribs are spaced along the longer side and run across the shorter one; equal sides count
        // as wide.
        bool wide = s.W >= s.H;
        float length = wide ? s.W : s.H;
        // Starts 0.3 in from one end and stops before 0.2 from the other. A length of 3 gives nine
        // ribs, from -1.2 to 1.2, and a length under 0.5 gives none.
        for (float t = -length / 2 + 0.3f; t < length / 2 - 0.2f; t += 0.3f)
        {
            var rib = Child(go, "Rib", wide ? new Vector2(t, 0) : new Vector2(0, t));
            // The rib stops 0.1 short of both edges; its width and height swap with the
            // container's direction.
            Sprite(rib, SpriteShape.Rectangle, wide ? new Vector2(0.05f, s.H - 0.2f) : new Vector2(s.W - 0.2f, 0.05f), dark.WithAlpha(0.7f), SortingLayer.Default, order: 2);
        }
    }

    private static GameObject Place(World world, MapShape s, WallSet walls, string name)
    {
        var go = new GameObject(world, name);
        go.Transform.Position = s.Centre;
        go.Transform.Rotation = s.Rot;
        // A box keeps its turn. A circle is approximated by an unturned square of side 1.8 R: for
        // R = 1 its sides lie 0.9 from the centre, just inside the circle, and its corners about
        // 1.27, outside it.
        if (s.Shape == "box") walls.AddBox(s.Centre, new Vector2(s.W, s.H), s.Rot);
        else if (s.Shape == "circle") walls.AddBox(s.Centre, new Vector2(s.R * 1.8f), 0);
        return go;
    }

    /// <summary>A child for the drop shadow, always cast down and to the right whatever the object's turn.</summary>
    private static GameObject ShadowOf(GameObject go)
    {
        var shadow = Child(go, "Shadow");
        // Sets the world position, not the local one, so the parent's turn does not swing the
        // offset: an object at (2, 3) has its shadow at (2.1, 2.86) at any rotation. The parent
        // must already be in place.
        shadow.Transform.Position = go.Transform.Position + new Vector2(0.1f, -0.14f);
        return shadow;
    }

    public static GameObject Child(GameObject parent, string name, Vector2 local = default)
    {
        var go = new GameObject(parent.World, name, parent.Transform);
        // Local to the parent, so an offset given here turns with it.
        go.Transform.LocalPosition = local;
        return go;
    }

    /// <summary>
    /// Outline width defaults to 0 while the colour is set to Ink regardless, so a caller may set
    /// just the width afterwards, as the barrel's rim does.
    /// </summary>
    public static SpriteRenderer Sprite(GameObject go, SpriteShape shape, Vector2 size, Color color, SortingLayer layer, int order = 0, float outline = 0)
    {
        var s = go.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.Color = color;
        s.SortingLayer = layer;
        s.OrderInLayer = order;
        s.OutlineWidth = outline;
        s.OutlineColor = Ink;
        return s;
    }
}
