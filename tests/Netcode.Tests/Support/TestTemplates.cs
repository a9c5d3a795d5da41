using Dunmarrow.Engine;
using Dunmarrow.Engine.Rendering;
using Dunmarrow.Netcode.Components;

namespace Dunmarrow.Netcode.Tests.Support;

public static class TestTemplates
{
    public const int PlayerId = 1;
    public const int CrateId = 2;

    /// <summary>The parameters the soldier's body animator declares; others it gets still travel.</summary>
    public static readonly string[] BodyParameters = ["State", "Death", "Shoot"];

    /// <summary>
    /// A soldier: record, moving body and two animators, each synchronised: the body's with declared
    /// parameters, the legs' with none.
    /// </summary>
    public static readonly Template Player = new("Player", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<Soldier>();
        go.AddComponent<NetworkTransform>();
        var body = new GameObject("Body", go.Transform);
        var bodySync = go.AddComponent<NetworkAnimator>();
        bodySync.Animator = body.AddComponent<Animator>();
        bodySync.Parameters = BodyParameters;
        var legs = new GameObject("Legs", go.Transform);
        go.AddComponent<NetworkAnimator>().Animator = legs.AddComponent<Animator>();
    });

    /// <summary>Something the host spawns, owned by the host.</summary>
    public static readonly Template Crate = new("Crate", go =>
    {
        go.AddComponent<NetworkObject>();
        go.AddComponent<Soldier>();
    });

    public static void Register(NetworkConfig config)
    {
        config.Templates.Register(PlayerId, Player);
        config.Templates.Register(CrateId, Crate);
        config.PlayerTemplate = Player;
    }

    /// <summary>The scene every phone loads: one networked match state.</summary>
    public static void BuildScene(World world)
    {
        using var _ = world.Enter();
        using var __ = world.BeginConstruction();
        var match = new GameObject(world, "GameTimer");
        match.AddComponent<NetworkObject>();
        match.AddComponent<MatchState>();
    }
}
