/*
 * Turns the rest of a received message into one typed method call, with a class for each count
 * from zero to eight arguments. The classes share no state and differ only in arity, so a change
 * to the steps must be repeated in each. The order is fixed: arguments from left to right, the end
 * check, then the cast and the call. A message that fails to decode therefore never reaches the
 * game's method, while an exception from that method passes to the caller of Invoke.
 */
using System.Reflection;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

// One receiving side per call arity: reads every argument with its codec (never boxing), checks that the
// message ends there, then calls the method through an open delegate made once per method.
internal sealed class RpcInvoker<TB>(MethodInfo method) : RpcInvoker where TB : NetworkBehaviour
{
    /// <summary>
    /// The instance is the delegate's first argument, so one delegate serves all instances of TB. A
    /// method that returns a value does not fit Action and makes construction throw.
    /// </summary>
    private readonly Action<TB> call = method.CreateDelegate<Action<TB>>();

    public override void Invoke(NetworkBehaviour target, NetReader r)
    {
        // With no arguments to read, a single leftover byte is already an error.
        r.ExpectEnd();
        // A target of another type fails at this cast, before the method starts.
        call((TB)target);
    }
}

internal sealed class RpcInvoker<TB, T1>(MethodInfo method) : RpcInvoker where TB : NetworkBehaviour
{
    private readonly Action<TB, T1> call = method.CreateDelegate<Action<TB, T1>>();

    public override void Invoke(NetworkBehaviour target, NetReader r)
    {
        // T1 is the parameter's declared type, so the codec is settled when the class is closed
        // and no type information is looked up per message.
        var a1 = Codec<T1>.Read(r);
        r.ExpectEnd();
        call((TB)target, a1);
    }
}

internal sealed class RpcInvoker<TB, T1, T2>(MethodInfo method) : RpcInvoker where TB : NetworkBehaviour
{
    private readonly Action<TB, T1, T2> call = method.CreateDelegate<Action<TB, T1, T2>>();

    public override void Invoke(NetworkBehaviour target, NetReader r)
    {
        // The reads share one advancing reader, so their order is the wire order; swapping these
        // two would decode the second argument's bytes as T1.
        var a1 = Codec<T1>.Read(r);
        var a2 = Codec<T2>.Read(r);
        r.ExpectEnd();
        call((TB)target, a1, a2);
    }
}

internal sealed class RpcInvoker<TB, T1, T2, T3>(MethodInfo method) : RpcInvoker where TB : NetworkBehaviour
{
    private readonly Action<TB, T1, T2, T3> call = method.CreateDelegate<Action<TB, T1, T2, T3>>();

    public override void Invoke(NetworkBehaviour target, NetReader r)
    {
        var a1 = Codec<T1>.Read(r);
        var a2 = Codec<T2>.Read(r);
        var a3 = Codec<T3>.Read(r);
        // Running this before the call matters: bytes left over suggest that the sender wrote a
        // different argument list, and the values read so far may then be wrong.
        r.ExpectEnd();
        call((TB)target, a1, a2, a3);
    }
}

internal sealed class RpcInvoker<TB, T1, T2, T3, T4>(MethodInfo method) : RpcInvoker where TB : NetworkBehaviour
{
    private readonly Action<TB, T1, T2, T3, T4> call = method.CreateDelegate<Action<TB, T1, T2, T3, T4>>();

    public override void Invoke(NetworkBehaviour target, NetReader r)
    {
        var a1 = Codec<T1>.Read(r);
        var a2 = Codec<T2>.Read(r);
        var a3 = Codec<T3>.Read(r);
        var a4 = Codec<T4>.Read(r);
        r.ExpectEnd();
        call((TB)target, a1, a2, a3, a4);
    }
}

internal sealed class RpcInvoker<TB, T1, T2, T3, T4, T5>(MethodInfo method) : RpcInvoker where TB : NetworkBehaviour
{
    private readonly Action<TB, T1, T2, T3, T4, T5> call = method.CreateDelegate<Action<TB, T1, T2, T3, T4, T5>>();

    public override void Invoke(NetworkBehaviour target, NetReader r)
    {
        // For parameters (int, int, bool, string, float) this reads an int, a1, and the float
        // comes last as a5; equal types are told apart by position alone.
        var a1 = Codec<T1>.Read(r);
        var a2 = Codec<T2>.Read(r);
        var a3 = Codec<T3>.Read(r);
        var a4 = Codec<T4>.Read(r);
        var a5 = Codec<T5>.Read(r);
        r.ExpectEnd();
        call((TB)target, a1, a2, a3, a4, a5);
    }
}

internal sealed class RpcInvoker<TB, T1, T2, T3, T4, T5, T6>(MethodInfo method) : RpcInvoker where TB : NetworkBehaviour
{
    private readonly Action<TB, T1, T2, T3, T4, T5, T6> call = method.CreateDelegate<Action<TB, T1, T2, T3, T4, T5, T6>>();

    public override void Invoke(NetworkBehaviour target, NetReader r)
    {
        var a1 = Codec<T1>.Read(r);
        var a2 = Codec<T2>.Read(r);
        var a3 = Codec<T3>.Read(r);
        var a4 = Codec<T4>.Read(r);
        var a5 = Codec<T5>.Read(r);
        var a6 = Codec<T6>.Read(r);
        r.ExpectEnd();
        call((TB)target, a1, a2, a3, a4, a5, a6);
    }
}

internal sealed class RpcInvoker<TB, T1, T2, T3, T4, T5, T6, T7>(MethodInfo method) : RpcInvoker where TB : NetworkBehaviour
{
    private readonly Action<TB, T1, T2, T3, T4, T5, T6, T7> call = method.CreateDelegate<Action<TB, T1, T2, T3, T4, T5, T6, T7>>();

    public override void Invoke(NetworkBehaviour target, NetReader r)
    {
        var a1 = Codec<T1>.Read(r);
        var a2 = Codec<T2>.Read(r);
        var a3 = Codec<T3>.Read(r);
        var a4 = Codec<T4>.Read(r);
        var a5 = Codec<T5>.Read(r);
        var a6 = Codec<T6>.Read(r);
        var a7 = Codec<T7>.Read(r);
        r.ExpectEnd();
        call((TB)target, a1, a2, a3, a4, a5, a6, a7);
    }
}

/// <summary>
/// The largest arity, equal to MaxArguments. Allowing a ninth argument takes another class here,
/// another arm in RpcInvoker.Create and a higher constant.
/// </summary>
internal sealed class RpcInvoker<TB, T1, T2, T3, T4, T5, T6, T7, T8>(MethodInfo method) : RpcInvoker where TB : NetworkBehaviour
{
    private readonly Action<TB, T1, T2, T3, T4, T5, T6, T7, T8> call = method.CreateDelegate<Action<TB, T1, T2, T3, T4, T5, T6, T7, T8>>();

    public override void Invoke(NetworkBehaviour target, NetReader r)
    {
        var a1 = Codec<T1>.Read(r);
        var a2 = Codec<T2>.Read(r);
        var a3 = Codec<T3>.Read(r);
        var a4 = Codec<T4>.Read(r);
        var a5 = Codec<T5>.Read(r);
        var a6 = Codec<T6>.Read(r);
        var a7 = Codec<T7>.Read(r);
        var a8 = Codec<T8>.Read(r);
        r.ExpectEnd();
        call((TB)target, a1, a2, a3, a4, a5, a6, a7, a8);
    }
}
