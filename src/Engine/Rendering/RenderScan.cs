namespace Dunmarrow.Engine.Rendering;

/// <summary>Finds a world's live presentation components without allocating, in creation order.</summary>
public static class RenderScan
{
    /// <summary>Clears <paramref name="into"/> and fills it with every active and enabled <typeparamref name="T"/>.</summary>
    public static void Collect<T>(World world, List<T> into) where T : Component
    {
        into.Clear();
        var all = world.Objects.Components;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is T t && t.IsActiveAndEnabled) into.Add(t);
    }

    /// <summary>The first active and enabled <typeparamref name="T"/>, or null.</summary>
    public static T? First<T>(World world) where T : Component
    {
        var all = world.Objects.Components;
        for (int i = 0; i < all.Count; i++)
            if (all[i] is T t && t.IsActiveAndEnabled) return t;
        return null;
    }
}
