namespace Dunmarrow.Engine;

/// <summary>Reads and writes a static <c>Instance</c> through the current world.</summary>
public static class Singleton<T> where T : class
{
    public static T? Instance
    {
        get => World.CurrentOrNull?.Instances.Get<T>();
        set => World.Current.Instances.Set(value);
    }
}
