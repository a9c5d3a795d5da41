using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Scenes.Maps;

namespace Dunmarrow.Desktop.Showcase;

/// <summary>
/// The scene the window opens until the game's own start-up arrives: a soldier patrolling the concrete
/// yard under his view cone in the dark, with effects, and a panel of controls.
/// </summary>
internal static class ShowcaseScene
{
    public const int Index = 0;
    public const string Name = "Showcase";

    public static void Build(World world)
    {
        var map = LoadMap(world);

        var camera = new GameObject(world, "Main Camera") { Tag = Camera.MainCameraTag }.AddComponent<Camera>();
        camera.BackgroundColor = new Color(0.043f, 0.051f, 0.063f);

        camera.GameObject.AddComponent<QuitOnEscape>();
        var dark = new GameObject(world, "Darkness").AddComponent<DarknessLayer>();
        dark.SoftEdge = 0.3f;

        MapBuilder.TemplateFor(map).Instantiate();
        ShowcaseDecor.BuildMarkings(world, map);
        ShowcaseDecor.BuildProps(world);

        var built = SoldierBuilder.Build(world, "Sgt. Marrow", new Color(0.29f, 0.48f, 0.23f));
        var soldier = built.Root;
        var walker = soldier.AddComponent<LoopWalker>();
        walker.Posts = [new(-2.7f, 2.5f), new(2.7f, 2.5f), new(2.7f, -2.5f), new(-2.7f, -2.5f)];
        // Each lookout faces open ground with a container at its far end to shoot at.
        walker.Lookouts[1] = 0f;
        walker.Lookouts[3] = 180f;
        walker.Feet = built.Feet;
        soldier.AddComponent<KeyboardSteering>();
        soldier.Transform.Position = walker.Posts[0];
        soldier.Transform.Rotation = -90f;

        var vcam = new GameObject(world, "V Cam Main") { Tag = "V Cam Main" }.AddComponent<VirtualCamera>();
        vcam.Follow = soldier.Transform;
        vcam.OrthographicSize = 5f;
        // Look a little left of the soldier, so he stands clear of the panel.
        vcam.Offset = new Vector2(-1.6f, 0);
        vcam.Damping = 0.25f;

        var coneObject = new GameObject(world, "View Cone");
        var coneMesh = coneObject.AddComponent<MeshRenderer>();
        coneMesh.UseWorldSpace = true;
        coneMesh.IsLight = true;
        coneMesh.DrawTinted = true;
        coneMesh.Color = new Color(1f, 0.96f, 0.82f, 0.05f);
        coneMesh.SortingLayer = SortingLayer.Effects;
        coneMesh.OrderInLayer = -10;
        var cone = coneObject.AddComponent<ViewCone>();
        cone.Eye = soldier.Transform;
        cone.Output = coneMesh;

        var gunner = SoldierBuilder.AddWeaponEffects(world, built, walker, vcam);
        ShowcasePanel.Build(world, gunner, vcam, soldier.GetComponentInChildren<TextLabel>()!, dark, walker);
    }

    private static MapLayout LoadMap(World world)
    {
        var maps = MapCatalog.LoadAll(world.Log.Write);
        return maps.FirstOrDefault(m => m.MapId == "yard") ?? maps.FirstOrDefault() ?? FallbackMap();
    }

    /// <summary>A walled square, so the showcase still has a room if the map files are damaged.</summary>
    private static MapLayout FallbackMap() => new()
    {
        MapId = "fallback",
        MapName = "Fallback",
        Walls =
        [
            new MapShape { X = 0, Y = 12.5f, W = 26, H = 1 },
            new MapShape { X = 0, Y = -12.5f, W = 26, H = 1 },
            new MapShape { X = 12.5f, Y = 0, W = 1, H = 24 },
            new MapShape { X = -12.5f, Y = 0, W = 1, H = 24 },
            new MapShape { X = 0, Y = 0, W = 3.6f, H = 0.6f },
            new MapShape { X = 0, Y = 0, W = 0.6f, H = 3.6f },
        ],
    };
}
