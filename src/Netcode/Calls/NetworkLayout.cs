using System.Reflection;

namespace Dunmarrow.Netcode;

/// <summary>
/// Reads a networked component's declarations the way the layer reads them when its object spawns, so a
/// test can refuse a bad one before a match does: calls the layer would not number, replicated values
/// that cannot travel, and methods named as calls but not declared as one (routed, they would be dropped).
/// </summary>
public static class NetworkLayout
{
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>What the layer would refuse in <paramref name="behaviourType"/>; empty when it is sound.</summary>
    public static IReadOnlyList<string> Problems(Type behaviourType)
    {
        if (!typeof(NetworkBehaviour).IsAssignableFrom(behaviourType)) return [$"{behaviourType.Name} is not a NetworkBehaviour."];
        var problems = new List<string>();
        try
        {
            BehaviourLayout.Of(behaviourType);
        }
        catch (InvalidOperationException e)
        {
            problems.Add(e.Message);
        }
        for (var t = behaviourType; t is not null && t != typeof(NetworkBehaviour); t = t.BaseType)
        {
            foreach (var f in t.GetFields(Members))
            {
                if (f.FieldType.IsGenericType && f.FieldType.GetGenericTypeDefinition() == typeof(NetworkVariable<>)
                    && f.FieldType.GetGenericArguments()[0] is var valueType && !CodecFactory.IsSupported(valueType))
                    problems.Add($"{behaviourType.Name}.{f.Name}: a replicated {valueType.Name} cannot travel over the network.");
            }
            foreach (var m in t.GetMethods(Members))
            {
                bool declared = m.IsDefined(typeof(ServerRpcAttribute)) || m.IsDefined(typeof(ClientRpcAttribute));
                if (!declared && (m.Name.EndsWith("ServerRpc", StringComparison.Ordinal) || m.Name.EndsWith("ClientRpc", StringComparison.Ordinal)))
                    problems.Add($"{behaviourType.Name}.{m.Name}: named as a call but declared as none; routed, it is dropped.");
            }
        }
        return problems;
    }
}
