using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.Physics;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Game.Content;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Scenes.Effects;
using Dunmarrow.Game.Scenes.Maps;
using Dunmarrow.Game.Scenes.Soldier;
using Dunmarrow.Game.Scenes.Throwables;
using Dunmarrow.Netcode;
using Dunmarrow.Netcode.Transports.InMemory;
using Color = Dunmarrow.Engine.Color;

namespace Dunmarrow.Desktop.Tests.Drawing;

/// <summary>
/// A patch of the yard at night, hosted by its own phone: the real floor, a soldier with his view cone, the
/// darkness, and the game's own thrown items spawned on the network, so they behave as in a match.
/// </summary>
public sealed class ThrowableStage : IDisposable
{
    public const float PixelsPerUnit = DrawingWindow.Height / (2 * ViewHalfHeight);
    private const float ViewHalfHeight = 2f;

    public ThrowableStage(Vector2 centre)
    {
        World = new World(new WorldOptions { Name = "stage", Seed = 5 });
        Net = new NetworkManager(World) { Transport = new InMemoryTransport(new InMemoryNetwork(5)) };
        using var _ = World.Enter();
        GameLayers.Register(World);
        ThrowableSetup.ApplyCollisions(World.Physics);
        ThrowableTemplates.Register(Net.NetworkConfig);
        var camera = new GameObject("Camera").AddComponent<Camera>();
        camera.OrthographicSize = ViewHalfHeight;
        camera.Transform.Position = centre;
        Centre = centre;
        new GameObject("Darkness").AddComponent<DarknessLayer>();
        var map = MapCatalog.LoadAll(_ => { }).First();
        var floor = DrawingWindow.Sprite("Floor", SpriteShape.Texture, new Vector2(12), Color.White, SortingLayer.Floor, centre);
        floor.Texture = MapTextures.Floor(map, 3);
        floor.Tiling = new Vector2(3);
        Net.Transport.SetConnectionData("127.0.0.1", 7777);
        Net.StartHost();
        World.Step(1 / 60f);
    }

    public World World { get; }
    public NetworkManager Net { get; }
    public Vector2 Centre { get; }

    /// <summary>A soldier standing at <paramref name="at"/> facing <paramref name="facing"/> (degrees, 0 = up), lit by his cone.</summary>
    public FieldOfView Soldier(Vector2 at, float facing, float reach = 2.5f)
    {
        using var _ = World.Enter();
        var soldier = new GameObject("Soldier");
        soldier.Transform.SetPositionAndRotation(at, facing);
        var parts = SoldierBody.Build(soldier);
        parts.Gfx.Color = SoldierTemplate.TeamColors[0];
        var cone = ViewCones.Cone();
        cone.SetViewDistance(reach);
        cone.SetOrigin(at);
        cone.SetAimDirection(soldier.Transform.Up);
        var circle = ViewCones.Circle();
        circle.SetViewDistance(0.7f);
        circle.SetOrigin(at);
        return cone;
    }

    /// <summary>A red square among the soldiers and effects: it shows only where the darkness is open.</summary>
    public void Marker(string name, Vector2 at) =>
        Enter(() => DrawingWindow.Sprite(name, SpriteShape.Rectangle, new Vector2(0.3f), new Color(1, 0, 0), SortingLayer.Characters, at));

    public void Wall(Vector2 at, Vector2 size) => Enter(() =>
    {
        var wall = DrawingWindow.Sprite("Wall", SpriteShape.Rectangle, size, new Color(0.55f, 0.55f, 0.52f), SortingLayer.Default, at);
        wall.GameObject.Layer = GameLayers.Wall;
        wall.GameObject.AddComponent<BoxCollider2D>().Size = size;
    });

    /// <summary>One of the game's networked items, spawned by this host as its own.</summary>
    public T Spawn<T>(Template template, Vector2 at, float rotation = 0) where T : Component
    {
        using var _ = World.Enter();
        var go = GameObject.Instantiate(template, at, rotation);
        go.GetComponent<NetworkObject>()!.SpawnWithOwnership(NetworkManager.ServerClientId);
        return go.GetComponent<T>()!;
    }

    public void Enter(Action action)
    {
        using var _ = World.Enter();
        action();
    }

    public void StepSeconds(float seconds)
    {
        for (float t = 0; t < seconds; t += 1 / 60f) World.Step(1 / 60f);
    }

    public void StepUntil(Func<bool> done, float maxSeconds = 10)
    {
        for (float t = 0; t < maxSeconds && !done(); t += 1 / 60f) World.Step(1 / 60f);
        Assert.True(done(), "the stage never got there");
    }

    /// <summary>The frame's pixel at a world point.</summary>
    public Raylib_cs.Color At(Raylib_cs.Color[] frame, Vector2 world)
    {
        var offset = (world - Centre) * PixelsPerUnit;
        int x = (int)MathF.Round(DrawingWindow.Width / 2f + offset.X);
        int y = (int)MathF.Round(DrawingWindow.Height / 2f - offset.Y);
        return frame[Math.Clamp(y, 0, DrawingWindow.Height - 1) * DrawingWindow.Width + Math.Clamp(x, 0, DrawingWindow.Width - 1)];
    }

    /// <summary>Where a test's picture is kept for a person to look at.</summary>
    public static string PicturePath(string name)
    {
        string folder = Environment.GetEnvironmentVariable("DUNMARROW_PICTURES") ?? Path.Combine(AppContext.BaseDirectory, "pictures");
        Directory.CreateDirectory(folder);
        return Path.Combine(folder, name + ".png");
    }

    public void Dispose() => Net.Shutdown(discardMessageQueue: true);
}
