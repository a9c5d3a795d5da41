/*
 * Finds live objects and components by scanning the current world's lists from the start, and
 * passes destruction requests to the world that owns the target. Object lookups leave out inactive
 * objects and those marked DestroyQueued, while component lookups test Destroyed and, unless told
 * otherwise, IsActiveAndEnabled. Nothing is torn down here: Destroy only queues, so a caller can
 * still use the object for the rest of its own method.
 */
namespace Dunmarrow.Engine;

public sealed partial class GameObject
{
    private static List<GameObject> AllObjects => World.Current.Objects.All;

    /// <summary>The first active object with this name, in creation order.</summary>
    public static GameObject? Find(string name)
    {
        foreach (var go in AllObjects) if (go.activeInHierarchy && !go.DestroyQueued && go.Name == name) return go;
        return null;
    }

    public static GameObject? FindWithTag(string tag)
    {
        foreach (var go in AllObjects) if (go.activeInHierarchy && !go.DestroyQueued && go.Tag == tag) return go;
        return null;
    }

    /// <summary>Every active object with this tag, in creation order.</summary>
    public static GameObject[] FindGameObjectsWithTag(string tag)
    {
        var found = new List<GameObject>();
        foreach (var go in AllObjects) if (go.activeInHierarchy && !go.DestroyQueued && go.Tag == tag) found.Add(go);
        return [.. found];
    }

    public static T? FindObjectOfType<T>(bool includeInactive = false) where T : class
    {
        foreach (var c in World.Current.Objects.Components)
            if (c is T t && !c.Destroyed && (includeInactive || c.IsActiveAndEnabled)) return t;
        return null;
    }

    public static List<T> FindObjectsOfType<T>(bool includeInactive = false) where T : class
    {
        var found = new List<T>();
        foreach (var c in World.Current.Objects.Components)
            if (c is T t && !c.Destroyed && (includeInactive || c.IsActiveAndEnabled)) found.Add(t);
        return found;
    }

    /// <summary>Destroys the object and its children at the end of the frame, or after a delay.</summary>
    public static void Destroy(GameObject? go, float delay = 0)
    {
        if (go is null || go.Destroyed) return;
        // The delayed callback calls this method again without a delay, so the Destroyed test is
        // repeated then and an object that died meanwhile is left alone.
        if (delay > 0) go.World.Sequences.After(delay, () => Destroy(go));
        else go.World.Objects.QueueDestroy(go);
    }

    public static void Destroy(Component? c)
    {
        if (c is null || c.Destroyed) return;
        c.World.Objects.QueueDestroy(c);
    }

    public static void DontDestroyOnLoad(GameObject go)
    {
        // Detached first because the flag counts for root objects; SetParent keeps the world
        // position by default, so the object does not jump.
        go.Transform.SetParent(null);
        go.PersistAcrossScenes = true;
    }
}
