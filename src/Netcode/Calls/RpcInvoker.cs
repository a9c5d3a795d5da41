/*
 * Chooses by parameter count the generic class that will decode and run one call, so reflection is
 * spent at creation and not on each message.
 */
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode;

/// <summary>Reads a received call's arguments and runs the call on its target.</summary>
internal abstract class RpcInvoker
{
    /// <summary>Most arguments a call may take.</summary>
    public const int MaxArguments = 8;

    public abstract void Invoke(NetworkBehaviour target, NetReader r);

    public static RpcInvoker Create(Type behaviour, System.Reflection.MethodInfo method, Type[] parameters)
    {
        // The behaviour type fills the first slot, so two parameters need the form with three.
        var open = parameters.Length switch
        {
            0 => typeof(RpcInvoker<>),
            1 => typeof(RpcInvoker<,>),
            2 => typeof(RpcInvoker<,,>),
            3 => typeof(RpcInvoker<,,,>),
            4 => typeof(RpcInvoker<,,,,>),
            5 => typeof(RpcInvoker<,,,,,>),
            6 => typeof(RpcInvoker<,,,,,,>),
            7 => typeof(RpcInvoker<,,,,,,,>),
            8 => typeof(RpcInvoker<,,,,,,,,>),
            _ => throw new InvalidOperationException($"{method.Name} takes more than {MaxArguments} arguments."),
        };
        var closed = open.MakeGenericType([behaviour, .. parameters]);
        // The constructor builds the delegate, so a method that does not fit fails here, wrapped
        // in a TargetInvocationException.
        return (RpcInvoker)Activator.CreateInstance(closed, method)!;
    }
}
