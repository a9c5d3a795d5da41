/*
 * Builds the objects of a map below one root: the floor, then a solid for each wall and obstacle,
 * then two groups of marker points. TemplateFor wraps this in a template whose callback calls
 * Build. Each solid is one object at the shape's centre, with shadow and body as children, drawn
 * by DrawPolygon or DrawShape, and with its collider added last. The layout is expected to have
 * passed MapLayout.Problem, since sizes, points and corners are read here without checks.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;

namespace Dunmarrow.Game.Scenes.Maps;

/// <summary>Turns map data into the object tree of a playable map.</summary>
public static partial class MapBuilder
{
    public const string PostsName = "Posts";
    public const string AmmoPointsName = "AmmoDropPoints";

    private static readonly Vector2 ShadowOffset = new(0.14f, -0.14f);
    private static readonly Color Shadow = new(0, 0, 0, 0.35f);

    /// <summary>
    /// The callback holds the layout itself, not a snapshot, so a change made to it before the
    /// template runs shows up in the map.
    /// </summary>
    public static Template TemplateFor(MapLayout map) => new($"Map {map.MapName}", root => Build(root, map));

    private static void Build(GameObject root, MapLayout map)
    {
        AddFloor(root, map);
        foreach (var wall in map.Walls) AddSolid(root, "Wall", wall, map.Palette.Wall, map.Palette.WallShade);
        foreach (var obstacle in map.Obstacles) AddSolid(root, "Obstacle", obstacle, map.Palette.Obstacle, map.Palette.ObstacleShade);
        AddPoints(root, PostsName, "Post", map.PostPoints);
        AddPoints(root, AmmoPointsName, "AmmoDropPoint", map.AmmoPoints);
    }

    private static void AddFloor(GameObject root, MapLayout map)
    {
        var floor = new GameObject("Floor", root.Transform);
        var sprite = floor.AddComponent<SpriteRenderer>();
        sprite.Shape = SpriteShape.Texture;
        // The speckle seed is the length of the id, so a map gets the same floor each time, and
        // ids of equal length share one seed.
        sprite.Texture = MapTextures.Floor(map, map.MapId.Length);
        sprite.Size = map.FloorSize;
        // One tile covers 2 by 2 units, so a 26 by 26 floor repeats it 13 times each way.
        sprite.Tiling = map.FloorSize / 2;
        sprite.SortingLayer = SortingLayer.Floor;
        sprite.IsStatic = true;
    }

    private static void AddPoints(GameObject root, string groupName, string name, IEnumerable<Vector2> points)
    {
        var group = new GameObject(groupName, root.Transform);
        int i = 0;
        foreach (var p in points)
            new GameObject($"{name} {++i}", group.Transform).Transform.LocalPosition = p;
    }

    private static void AddSolid(GameObject root, string name, MapShape shape, string fillHex, string shadeHex)
    {
        var go = new GameObject(string.IsNullOrEmpty(shape.Look) ? name : $"{name} ({shape.Look})", root.Transform);
        go.Transform.LocalPosition = shape.Centre;
        // Polygon corners are used as the file gives them, and MapGeometry ignores their rotation
        // too; turning the object would part the drawing from the checks.
        go.Transform.LocalRotation = shape.Shape == "polygon" ? 0 : shape.Rot;
        var fill = MapPalette.Parse(fillHex);
        var shade = MapPalette.Parse(shadeHex);
        if (shape.Shape == "polygon") DrawPolygon(go, shape, fill, shade);
        else DrawShape(go, shape, fill, shade);
        AddCollider(go, shape);
    }

    private static void DrawShape(GameObject go, MapShape shape, Color fill, Color shade)
    {
        bool circle = shape.Shape == "circle";
        // A circle has only a radius, so its size is the diameter both ways: r 1.5 gives 3 by 3.
        var size = circle ? new Vector2(shape.R * 2) : new Vector2(shape.W, shape.H);
        // Look decides the outline only for boxes; a circle stays round whatever its look, to
        // match its collider.
        var kind = circle ? SpriteShape.Circle : shape.Look switch
        {
            "barrier" or "sandbag" or "log" => SpriteShape.Capsule,
            "crate" or "container" => SpriteShape.Rectangle,
            _ => SpriteShape.RoundedRectangle,
        };
        Sprite(go, "Shadow", kind, size, Shadow, SortingLayer.Decals, ShadowOffset);
        var body = Sprite(go, "Body", kind, size, fill, SortingLayer.Default, Vector2.Zero);
        body.OutlineWidth = 0.06f;
        body.OutlineColor = shade;
        body.CornerRadius = 0.12f;
        AddDetail(go, shape, size, fill, shade);
    }

    /// <summary>Small touches that make each kind of cover read at a glance.</summary>
    private static void AddDetail(GameObject go, MapShape shape, Vector2 size, Color fill, Color shade)
    {
        switch (shape.Look)
        {
            case "container":
                // Five ribs a sixth of the width apart: at width 6 they stand at -2, -1, 0, 1 and
                // 2, clear of both ends. Their order of 1 sets them above the body, which has 0.
                for (int i = -2; i <= 2; i++)
                    Sprite(go, "Rib", SpriteShape.Rectangle, new Vector2(0.08f, size.Y * 0.86f), shade, SortingLayer.Default, new Vector2(i * size.X / 6, 0), 1);
                break;
            case "crate":
                Sprite(go, "Lid", SpriteShape.Rectangle, size * 0.62f, Color.Lerp(fill, Color.White, 0.12f), SortingLayer.Default, Vector2.Zero, 1)
                    .OutlineWidth = 0.04f;
                break;
            case "tree":
                // The shift scales with the width, so a tree 2 wide has its canopy 0.2 left and
                // 0.2 up.
                Sprite(go, "Canopy", SpriteShape.Circle, size * 0.62f, Color.Lerp(fill, Color.White, 0.18f), SortingLayer.Default, new Vector2(-0.1f, 0.1f) * size.X, 1);
                break;
            case "sandbag":
            case "log":
                Sprite(go, "Ridge", SpriteShape.Capsule, new Vector2(size.X * 0.85f, size.Y * 0.3f), Color.Lerp(fill, Color.White, 0.15f), SortingLayer.Default, Vector2.Zero, 1);
                break;
        }
    }

    private static SpriteRenderer Sprite(GameObject parent, string name, SpriteShape shape, Vector2 size, Color color, SortingLayer layer, Vector2 offset, int order = 0)
    {
        var go = new GameObject(name, parent.Transform);
        var s = go.AddComponent<SpriteRenderer>();
        s.Shape = shape;
        s.Size = size;
        s.Color = color;
        s.SortingLayer = layer;
        s.OrderInLayer = order;
        s.Offset = offset;
        s.IsStatic = true;
        return s;
    }

    private static void DrawPolygon(GameObject go, MapShape shape, Color fill, Color shade)
    {
        var pts = shape.LocalPolygon();
        // The triangles are indices into pts, so both meshes need this same array in this same
        // order. LocalPolygon returns the corners counter-clockwise, which Triangulate relies on
        // to tell convex corners from hollow ones.
        var tris = EarClipping.Triangulate(pts);
        var shadow = new GameObject("Shadow", go.Transform);
        shadow.Transform.LocalPosition = ShadowOffset;
        Mesh(shadow, pts, tris, Shadow, SortingLayer.Decals);
        Mesh(new GameObject("Body", go.Transform), pts, tris, fill, SortingLayer.Default);
        var edge = go.AddComponent<LineRenderer>();
        // The corners are relative to the shape's centre, where this object stands.
        edge.UseWorldSpace = false;
        edge.Loop = true;
        edge.Width = 0.08f;
        edge.StartColor = edge.EndColor = shade;
        edge.SortingLayer = SortingLayer.Default;
        edge.OrderInLayer = 1;
        edge.IsStatic = true;
        edge.SetPositions(pts);
    }

    private static void Mesh(GameObject go, Vector2[] pts, int[] tris, Color color, SortingLayer layer)
    {
        var r = go.AddComponent<MeshRenderer>();
        r.Mesh.SetVertices(pts);
        r.Mesh.SetTriangles(tris);
        r.Color = color;
        r.SortingLayer = layer;
        r.IsStatic = true;
    }

    static partial void AddCollider(GameObject go, MapShape shape);
}
