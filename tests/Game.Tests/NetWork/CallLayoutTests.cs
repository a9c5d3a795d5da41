using System.Reflection;
using Dunmarrow.Engine;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Tests.NetWork;

/// <summary>
/// Every networked component of the game as the replication layer reads it. A declaration it would refuse,
/// or a call whose routed arguments differ from its parameters, is otherwise only logged and dropped the
/// first time a match makes that call.
/// </summary>
public sealed class CallLayoutTests
{
    public static TheoryData<string> Components()
    {
        var data = new TheoryData<string>();
        foreach (var t in typeof(Game.GameTime.GameTimer).Assembly.GetTypes().Where(IsComponent).OrderBy(t => t.FullName, StringComparer.Ordinal))
            data.Add(t.FullName!);
        return data;
    }

    private static bool IsComponent(Type t) => typeof(NetworkBehaviour).IsAssignableFrom(t) && !t.IsAbstract;

    [Fact]
    public void The_game_has_its_networked_components() => Assert.True(Components().Count >= 10);

    [Theory]
    [MemberData(nameof(Components))]
    public void Every_call_of_a_networked_component_is_declared_and_routes_its_own_arguments(string typeName)
    {
        var type = typeof(Game.GameTime.GameTimer).Assembly.GetType(typeName)!;
        Assert.Empty(NetworkLayout.Problems(type));

        // Without a running network each call stops at its route, which checks the declaration and the
        // routed argument types before it finds nothing to send on.
        var world = new World();
        using var _ = world.Enter();
        var holder = new GameObject("holder");
        holder.SetActive(false);
        var component = (Component)Activator.CreateInstance(type)!;
        new GameObject("component", holder.Transform).AddComponent(component);
        var calls = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
            .Where(m => m.IsDefined(typeof(ServerRpcAttribute)) || m.IsDefined(typeof(ClientRpcAttribute))).ToList();
        foreach (var call in calls)
        {
            var arguments = call.GetParameters().Select(p => p.ParameterType.IsValueType ? Activator.CreateInstance(p.ParameterType) : null).ToArray();
            call.Invoke(component, arguments);
        }
        var stopped = world.Log.Lines.Where(l => l.Contains("while the network is not running", StringComparison.Ordinal)).ToList();
        var refused = world.Log.Lines.Except(stopped).ToList();
        Assert.True(refused.Count == 0, string.Join("\n", refused));
        // Each call reached its route first thing.
        Assert.Equal(calls.Count, stopped.Count);
    }
}
