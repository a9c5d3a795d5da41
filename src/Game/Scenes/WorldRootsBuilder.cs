using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Scenes.Maps;
using Dunmarrow.Game.UI;

namespace Dunmarrow.Game.Scenes;

/// <summary>
/// The world side of the main scene: the camera and its follow shot, the root the match map is built
/// under, the bot support root, the drifting leaves, and the map picture behind the menu.
/// </summary>
public static class WorldRootsBuilder
{
    public const string FollowCameraTag = "V Cam Main";
    public static readonly Color Background = new(0.043f, 0.051f, 0.063f);
    public static readonly Vector2 BackdropSize = new(30, 19);

    public static void Build(World world, MainSceneRefs refs)
    {
        var camera = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = Background;
        refs.MainCamera = camera;
        var follow = new GameObject(world, FollowCameraTag) { Tag = FollowCameraTag }.AddComponent<VirtualCamera>();
        follow.OrthographicSize = 6.5f;
        follow.Damping = 0.2f;
        refs.FollowCamera = follow;

        refs.mapParent = new GameObject(world, "Map");
        var ai = new GameObject(world, "aiSetup");
        ai.SetActive(false);
        refs.aiSetup = ai;
        refs.leafParticles = BuildLeaves(world);
        BuildBackdrop(world, refs);
    }

    /// <summary>Leaves blown slowly across the whole map, above the floor and below the soldiers.</summary>
    private static GameObject BuildLeaves(World world)
    {
        var go = new GameObject(world, "leafParticles");
        go.Transform.Position = new Vector2(0, 0);
        var leaves = go.AddComponent<ParticleEmitter>();
        leaves.Capacity = 160;
        leaves.EmissionRate = 7;
        leaves.EmitRadius = 14;
        leaves.Lifetime = new FloatRange(7, 12);
        leaves.Speed = new FloatRange(0.15f, 0.45f);
        leaves.SpreadAngle = 70;
        go.Transform.Rotation = -70;
        leaves.Drag = 0;
        leaves.Size = new FloatRange(0.08f, 0.16f);
        leaves.Spin = new FloatRange(-90, 90);
        leaves.StartColorA = new Color(0.42f, 0.52f, 0.2f, 0.85f);
        leaves.StartColorB = new Color(0.62f, 0.44f, 0.16f, 0.85f);
        leaves.ParticleShape = ParticleShape.Square;
        leaves.SortingLayer = SortingLayer.Decals;
        go.SetActive(false);
        return go;
    }

    private static void BuildBackdrop(World world, MainSceneRefs refs)
    {
        var maps = MapCatalog.LoadAll(world.Log.Write);
        if (maps.Count == 0) return;
        var map = maps[0];
        var go = new GameObject(world, "MenuBackdrop");
        var picture = go.AddComponent<SpriteRenderer>();
        picture.Shape = SpriteShape.Texture;
        picture.Texture = MapTextures.Preview(map, 256);
        // Larger than the widest view, so the drift never shows an edge.
        var floor = Vector2.Max(map.FloorSize, Vector2.One);
        picture.Size = floor * MathF.Max(BackdropSize.X / floor.X, BackdropSize.Y / floor.Y);
        picture.SortingLayer = SortingLayer.Floor;
        picture.OrderInLayer = -100;
        var drift = go.AddComponent<MenuBackdrop>();
        drift.Menu = refs.ServerSelection;
        drift.Picture = picture;
    }
}
