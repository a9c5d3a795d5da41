namespace Dunmarrow.Engine;

/// <summary>The per-world home of every static <c>Instance</c>, so two worlds never see each other's.</summary>
public sealed class InstanceRegistry
{
    private readonly Dictionary<Type, object> instances = [];

    public T? Get<T>() where T : class => instances.TryGetValue(typeof(T), out var o) ? (T)o : null;

    public void Set<T>(T? value) where T : class
    {
        if (value is null) instances.Remove(typeof(T));
        else instances[typeof(T)] = value;
    }

    /// <summary>Clears the entry only if it still holds this value (a newer instance may have replaced it).</summary>
    public void Clear<T>(T value) where T : class
    {
        if (instances.TryGetValue(typeof(T), out var o) && ReferenceEquals(o, value)) instances.Remove(typeof(T));
    }
}
