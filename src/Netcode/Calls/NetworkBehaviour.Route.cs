/*
 * Gives server and client calls their common first step, in one overload for each argument count
 * from none to eight. A call's body passes its own parameters here; BeginRpc looks at the kind,
 * the name and the argument types and answers with two flags. If Send is set, the arguments are
 * written to RpcWriter in order and EndRpc closes the message; if Run is set, the method returns
 * true and the body carries on. The flags are tested separately, so a call may be sent, run, both
 * or neither.
 */
using System.Runtime.CompilerServices;

namespace Dunmarrow.Netcode;

public abstract partial class NetworkBehaviour
{
    /// <summary>Sends this server call to the host from a client; true where the body is to run now.</summary>
    protected bool RouteServerRpc([CallerMemberName] string name = "")
    {
        // The compiler fills in name with the method that contains the call, so this must be
        // called straight from the call's own body; from a helper, the helper's name would be
        // looked up.
        var route = BeginRpc(RpcKind.Server, name, []);
        // With no arguments there is nothing to write between the two, but a message that was
        // begun still has to be ended.
        if ((route & RpcRoute.Send) != 0) EndRpc(RpcKind.Server);
        // Send alone gives false, and the body returns without doing its work on this phone; Send
        // and Run together give true after the message is ended.
        return (route & RpcRoute.Run) != 0;
    }

    /// <summary>
    /// T1 is inferred from the expression passed, so the body should hand over its parameter as
    /// declared. For a float parameter, passing it gives Codec&lt;float&gt;, while passing an int
    /// literal in its place would choose Codec&lt;int&gt;.
    /// </summary>
    protected bool RouteServerRpc<T1>(T1 a1, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Server, name, [typeof(T1)]);
        if ((route & RpcRoute.Send) != 0)
        {
            // The writer is fetched only after BeginRpc has asked for a send; without Send neither
            // the writer nor EndRpc is touched.
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            EndRpc(RpcKind.Server);
        }
        return (route & RpcRoute.Run) != 0;
    }

    /// <summary>
    /// A string as last argument would bind to name in the overload one shorter, and be taken for
    /// the method's name. BehaviourLayout refuses string parameters, so a valid call does not meet
    /// this.
    /// </summary>
    protected bool RouteServerRpc<T1, T2>(T1 a1, T2 a2, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Server, name, [typeof(T1), typeof(T2)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            // The order of these writes is the order of the values in the message. No name or tag
            // is written with them here, so it has to stay the parameter order.
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            EndRpc(RpcKind.Server);
        }
        return (route & RpcRoute.Run) != 0;
    }

    /// <summary>
    /// Two arguments of the same type can be swapped by the caller without a compile error, and the
    /// values would then arrive in each other's place.
    /// </summary>
    protected bool RouteServerRpc<T1, T2, T3>(T1 a1, T2 a2, T3 a3, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Server, name, [typeof(T1), typeof(T2), typeof(T3)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            Codec<T3>.Write(w, a3);
            EndRpc(RpcKind.Server);
        }
        return (route & RpcRoute.Run) != 0;
    }

    /// <summary>
    /// The values are written during this call, so a body that changes a parameter must do so after
    /// routing, or the changed value is what gets sent.
    /// </summary>
    protected bool RouteServerRpc<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Server, name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            Codec<T3>.Write(w, a3);
            Codec<T4>.Write(w, a4);
            EndRpc(RpcKind.Server);
        }
        return (route & RpcRoute.Run) != 0;
    }

    /// <summary>
    /// The type list, the writes and the signature must agree in number and order; a change to one
    /// needs the same change in the others.
    /// </summary>
    protected bool RouteServerRpc<T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Server, name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            Codec<T3>.Write(w, a3);
            Codec<T4>.Write(w, a4);
            Codec<T5>.Write(w, a5);
            EndRpc(RpcKind.Server);
        }
        return (route & RpcRoute.Run) != 0;
    }

    /// <summary>
    /// EndRpc comes after the last write and inside the Send branch, so it closes only a message
    /// that was begun, with all six values in it.
    /// </summary>
    protected bool RouteServerRpc<T1, T2, T3, T4, T5, T6>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Server, name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            Codec<T3>.Write(w, a3);
            Codec<T4>.Write(w, a4);
            Codec<T5>.Write(w, a5);
            Codec<T6>.Write(w, a6);
            EndRpc(RpcKind.Server);
        }
        return (route & RpcRoute.Run) != 0;
    }

    /// <summary>
    /// Giving a call one more parameter moves it to the next overload by itself, as long as the
    /// body passes the new parameter on too.
    /// </summary>
    protected bool RouteServerRpc<T1, T2, T3, T4, T5, T6, T7>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Server, name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            Codec<T3>.Write(w, a3);
            Codec<T4>.Write(w, a4);
            Codec<T5>.Write(w, a5);
            Codec<T6>.Write(w, a6);
            Codec<T7>.Write(w, a7);
            EndRpc(RpcKind.Server);
        }
        return (route & RpcRoute.Run) != 0;
    }

    /// <summary>
    /// Eight is the longest form; a call with more arguments needs a further overload here as well
    /// as room under RpcInvoker.MaxArguments.
    /// </summary>
    protected bool RouteServerRpc<T1, T2, T3, T4, T5, T6, T7, T8>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Server, name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            Codec<T3>.Write(w, a3);
            Codec<T4>.Write(w, a4);
            Codec<T5>.Write(w, a5);
            Codec<T6>.Write(w, a6);
            Codec<T7>.Write(w, a7);
            Codec<T8>.Write(w, a8);
            EndRpc(RpcKind.Server);
        }
        return (route & RpcRoute.Run) != 0;
    }

    /// <summary>Sends this client call from the host to every phone; true where the body is to run now.</summary>
    protected bool RouteClientRpc([CallerMemberName] string name = "")
    {
        // The kind has to match the attribute on the calling method, since BehaviourLayout files
        // the call as Client or Server by that attribute. FillStockClientRpc, for one, comes
        // through here.
        var route = BeginRpc(RpcKind.Client, name, []);
        if ((route & RpcRoute.Send) != 0) EndRpc(RpcKind.Client);
        // A false result makes the body return at once, which is why the routing line stands
        // before any of the body's effects.
        return (route & RpcRoute.Run) != 0;
    }

    /// <summary>
    /// From here on the client forms mirror the server ones; only the kind given to BeginRpc and
    /// EndRpc differs, and it must be the same in both.
    /// </summary>
    protected bool RouteClientRpc<T1>(T1 a1, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Client, name, [typeof(T1)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            EndRpc(RpcKind.Client);
        }
        return (route & RpcRoute.Run) != 0;
    }

    protected bool RouteClientRpc<T1, T2>(T1 a1, T2 a2, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Client, name, [typeof(T1), typeof(T2)]);
        if ((route & RpcRoute.Send) != 0)
        {
            // BeginRpc comes first and EndRpc last; values written outside that pair would not
            // belong to this call's message.
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            EndRpc(RpcKind.Client);
        }
        return (route & RpcRoute.Run) != 0;
    }

    protected bool RouteClientRpc<T1, T2, T3>(T1 a1, T2 a2, T3 a3, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Client, name, [typeof(T1), typeof(T2), typeof(T3)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            Codec<T3>.Write(w, a3);
            EndRpc(RpcKind.Client);
        }
        return (route & RpcRoute.Run) != 0;
    }

    /// <summary>
    /// A change to how arguments are written has to be repeated in each overload of both kinds, as
    /// they share no common writing code.
    /// </summary>
    protected bool RouteClientRpc<T1, T2, T3, T4>(T1 a1, T2 a2, T3 a3, T4 a4, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Client, name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            Codec<T3>.Write(w, a3);
            Codec<T4>.Write(w, a4);
            EndRpc(RpcKind.Client);
        }
        return (route & RpcRoute.Run) != 0;
    }

    protected bool RouteClientRpc<T1, T2, T3, T4, T5>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Client, name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            Codec<T3>.Write(w, a3);
            Codec<T4>.Write(w, a4);
            Codec<T5>.Write(w, a5);
            EndRpc(RpcKind.Client);
        }
        return (route & RpcRoute.Run) != 0;
    }

    /// <summary>
    /// Each value goes through the codec of its own static type, so mixed argument types need no
    /// conversion to a common one.
    /// </summary>
    protected bool RouteClientRpc<T1, T2, T3, T4, T5, T6>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Client, name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            Codec<T3>.Write(w, a3);
            Codec<T4>.Write(w, a4);
            Codec<T5>.Write(w, a5);
            Codec<T6>.Write(w, a6);
            EndRpc(RpcKind.Client);
        }
        return (route & RpcRoute.Run) != 0;
    }

    protected bool RouteClientRpc<T1, T2, T3, T4, T5, T6, T7>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Client, name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            Codec<T3>.Write(w, a3);
            Codec<T4>.Write(w, a4);
            Codec<T5>.Write(w, a5);
            Codec<T6>.Write(w, a6);
            Codec<T7>.Write(w, a7);
            EndRpc(RpcKind.Client);
        }
        return (route & RpcRoute.Run) != 0;
    }

    /// <summary>
    /// As with server calls, eight arguments is the limit of these overloads.
    /// </summary>
    protected bool RouteClientRpc<T1, T2, T3, T4, T5, T6, T7, T8>(T1 a1, T2 a2, T3 a3, T4 a4, T5 a5, T6 a6, T7 a7, T8 a8, [CallerMemberName] string name = "")
    {
        var route = BeginRpc(RpcKind.Client, name, [typeof(T1), typeof(T2), typeof(T3), typeof(T4), typeof(T5), typeof(T6), typeof(T7), typeof(T8)]);
        if ((route & RpcRoute.Send) != 0)
        {
            var w = RpcWriter;
            Codec<T1>.Write(w, a1);
            Codec<T2>.Write(w, a2);
            Codec<T3>.Write(w, a3);
            Codec<T4>.Write(w, a4);
            Codec<T5>.Write(w, a5);
            Codec<T6>.Write(w, a6);
            Codec<T7>.Write(w, a7);
            Codec<T8>.Write(w, a8);
            EndRpc(RpcKind.Client);
        }
        // Read after EndRpc, so where both flags are set the message is finished before the body
        // goes on.
        return (route & RpcRoute.Run) != 0;
    }
}
