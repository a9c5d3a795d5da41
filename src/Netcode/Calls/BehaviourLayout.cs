/*
 * Reflects over a behaviour class and its bases to build the tables that name its replicated
 * fields and its calls. Of hands out the cached layout; on a miss the constructor walks Hierarchy,
 * gathers fields and marked methods, and Check rejects a bad declaration before an invoker is made
 * for it. A call's id is its index in Rpcs, so both Find overloads lead to the same RpcMethod
 * objects.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Dunmarrow.Netcode;

/// <summary>
/// What a behaviour type carries over the network, found once per type: its replicated values in
/// declaration order and its calls. Call ids come from the calls' names in ordinal order, so every phone
/// running the same build numbers them alike without hashing anything.
/// </summary>
internal sealed class BehaviourLayout
{
    /// <summary>
    /// DeclaredOnly makes each class yield just its own members, so walking the chain finds private
    /// base members too and lists none twice.
    /// </summary>
    private const BindingFlags Members = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;
    private static readonly ConcurrentDictionary<Type, BehaviourLayout> Cache = new();

    private readonly Dictionary<string, RpcMethod> byName;

    private BehaviourLayout(Type type)
    {
        Type = type;
        Variables = FindVariables(type);
        Rpcs = FindRpcs(type);
        // Ids are bytes, and 255 calls take 0 to 254.
        if (Rpcs.Length > 255) throw new InvalidOperationException($"{type.Name} has more than 255 calls.");
        byName = Rpcs.ToDictionary(r => r.Name, StringComparer.Ordinal);
    }

    public Type Type { get; }
    public FieldInfo[] Variables { get; }
    public RpcMethod[] Rpcs { get; }

    /// <summary>The layout of a type; a malformed declaration throws with a message naming it.</summary>
    public static BehaviourLayout Of(Type type) => Cache.GetOrAdd(type, static t => new BehaviourLayout(t));

    public RpcMethod? Find(string name) => byName.GetValueOrDefault(name);

    /// <summary>
    /// An id past the end gives null instead of an index error: with 3 calls, 0 to 2 are found and
    /// 3 is not.
    /// </summary>
    public RpcMethod? Find(byte id) => id < Rpcs.Length ? Rpcs[id] : null;

    private static List<Type> Hierarchy(Type type)
    {
        var chain = new List<Type>();
        // Inserting at the front puts bases first: for C : B : NetworkBehaviour the chain is B, C.
        for (var t = type; t is not null && t != typeof(NetworkBehaviour); t = t.BaseType) chain.Insert(0, t);
        return chain;
    }

    /// <summary>
    /// Reflection promises no field order, so the metadata token supplies it. The sort runs within
    /// each class, which keeps a base's fields ahead of those of its subclasses.
    /// </summary>
    private static FieldInfo[] FindVariables(Type type) =>
        [.. Hierarchy(type).SelectMany(t => t.GetFields(Members)
            .Where(f => typeof(NetworkVariableBase).IsAssignableFrom(f.FieldType))
            .OrderBy(f => f.MetadataToken))];

    private static RpcMethod[] FindRpcs(Type type)
    {
        var found = new List<(MethodInfo Method, RpcKind Kind, Sender Sender)>();
        var rates = new Dictionary<MethodInfo, float>();
        foreach (var t in Hierarchy(type))
        {
            foreach (var m in t.GetMethods(Members))
            {
                if (m.GetCustomAttribute<ServerRpcAttribute>() is { } server)
                {
                    found.Add((m, RpcKind.Server, server.Sender));
                    rates[m] = server.PerSecond;
                }
                else if (m.GetCustomAttribute<ClientRpcAttribute>() is not null) found.Add((m, RpcKind.Client, Sender.Host));
            }
        }
        // The sorted position becomes the id, so adding or renaming a call can shift the others:
        // between A and C, a new B moves C from 1 to 2.
        found.Sort((a, b) => string.CompareOrdinal(a.Method.Name, b.Method.Name));
        var rpcs = new RpcMethod[found.Count];
        for (int i = 0; i < found.Count; i++)
        {
            var (m, kind, sender) = found[i];
            Check(type, m, kind, found, i);
            var parameters = m.GetParameters().Select(p => p.ParameterType).ToArray();
            // Client calls have no entry in rates and take the default.
            rpcs[i] = new RpcMethod(m, (byte)i, kind, sender, parameters, RpcInvoker.Create(m.DeclaringType!, m, parameters),
                rates.GetValueOrDefault(m, ServerRpcAttribute.DefaultPerSecond));
        }
        return rpcs;
    }

    private static void Check(Type type, MethodInfo m, RpcKind kind, List<(MethodInfo Method, RpcKind, Sender)> all, int index)
    {
        string where = $"{type.Name}.{m.Name}";
        string suffix = kind == RpcKind.Server ? "ServerRpc" : "ClientRpc";
        if (!m.Name.EndsWith(suffix, StringComparison.Ordinal)) throw new InvalidOperationException($"{where}: the name of a {suffix} must end in \"{suffix}\".");
        // Sorting has put equal names side by side, so comparing with the previous one is enough.
        // An override that inherits the client attribute is caught here as well, since base and
        // override are both collected.
        if (index > 0 && all[index - 1].Method.Name == m.Name) throw new InvalidOperationException($"{where}: calls cannot be overloaded.");
        if (m.ReturnType != typeof(void)) throw new InvalidOperationException($"{where}: a call returns nothing.");
        if (m.IsGenericMethodDefinition) throw new InvalidOperationException($"{where}: a call cannot be generic.");
        var parameters = m.GetParameters();
        if (parameters.Length > RpcInvoker.MaxArguments) throw new InvalidOperationException($"{where}: more than {RpcInvoker.MaxArguments} arguments.");
        foreach (var p in parameters)
        {
            // IsByRef covers ref, out and in parameters alike.
            if (p.ParameterType.IsByRef) throw new InvalidOperationException($"{where}: argument {p.Name} cannot be passed by reference.");
            if (p.ParameterType == typeof(string)) throw new InvalidOperationException($"{where}: argument {p.Name} is a string; use FixedString32 or a record.");
            if (!CodecFactory.IsSupported(p.ParameterType)) throw new InvalidOperationException($"{where}: argument {p.Name} of type {p.ParameterType.Name} cannot travel over the network.");
        }
    }
}
