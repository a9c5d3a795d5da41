/*
 * Holds the components of one scene object and keeps its effective activity in step with its
 * ancestors. Constructing an object registers it with its world. SetActive, and SetParent on the
 * transform, lead to RefreshHierarchyActive, which walks down the tree and calls Activate on the
 * components of objects whose state changed. Searches follow the Transform links, depth first
 * going down. DestroyNow tears a subtree down from the leaves up, after which SetActive has no
 * effect.
 */
using System.Numerics;

namespace Dunmarrow.Engine;

/// <summary>An object of the scene: a name, tag, layer, activity, a transform and its components.</summary>
public sealed partial class GameObject
{
    private readonly List<Component> components = [];
    private bool activeSelf = true;
    /// <summary>
    /// Cached result of this object's own switch combined with its ancestors', so reading it needs
    /// no walk up the tree. It must be refreshed whenever the switch or the parent changes.
    /// </summary>
    private bool activeInHierarchy = true;

    public GameObject(string name = "GameObject", Transform? parent = null)
        : this(World.Current, name, parent) { }

    public GameObject(World world, string name, Transform? parent = null)
    {
        World = world;
        Name = name;
        Transform = new Transform(this);
        world.Objects.Add(this);
        // Passing false keeps the fresh local values, so the object starts at the parent's origin
        // and takes on its rotation and scale. SetParent also refreshes activity, so a child built
        // under an inactive parent starts inactive.
        if (parent is not null) Transform.SetParent(parent, false);
    }

    public World World { get; }
    public string Name { get; set; }
    public string Tag { get; set; } = "Untagged";

    /// <summary>Physics and ray-cast layer, 0 to 31.</summary>
    public int Layer { get; set; }

    public Transform Transform { get; }

    /// <summary>The template this object was built from, for root objects made by <see cref="Template.Instantiate(Transform?)"/>.</summary>
    public Template? Template { get; internal set; }
    public IReadOnlyList<Component> Components => components;

    /// <summary>Survives scene loads (only for root objects).</summary>
    public bool PersistAcrossScenes { get; set; }

    public bool Destroyed { get; private set; }
    internal bool DestroyQueued { get; set; }

    public bool ActiveSelf => activeSelf;
    public bool ActiveInHierarchy => activeInHierarchy;

    public bool CompareTag(string tag) => Tag == tag;

    public void SetActive(bool value)
    {
        if (activeSelf == value || Destroyed) return;
        activeSelf = value;
        RefreshHierarchyActive();
    }

    internal void RefreshHierarchyActive()
    {
        // A root has no parent and counts as having an active one. An object switched on under an
        // inactive parent gives true && false, so it stays inactive until the parent comes on.
        bool now = activeSelf && (Transform.Parent?.GameObject.activeInHierarchy ?? true);
        // An unchanged result ends the walk here. When a parent comes on, a child that is itself
        // switched off stays false, and its descendants need no visit.
        if (now == activeInHierarchy) return;
        activeInHierarchy = now;
        // Children first when switching off, self first when switching on, as a player would expect.
        if (now) RefreshComponents();
        // The child reads this object's activeInHierarchy, so the field has to be set before the
        // recursion.
        for (int i = 0; i < Transform.ChildCount; i++) Transform.GetChild(i).GameObject.RefreshHierarchyActive();
        if (!now) RefreshComponents();
    }

    private void RefreshComponents()
    {
        // Indexing with Count read again on each pass tolerates a callback that adds a component;
        // a foreach would throw.
        for (int i = 0; i < components.Count; i++) components[i].Activate();
    }

    public T AddComponent<T>() where T : Component, new() => AddComponent(new T());

    public T AddComponent<T>(T component) where T : Component
    {
        // A component belongs to one object for life here, since its owner may be set only while
        // null. The owner is set before the world is told, so the world receives a component that
        // already knows its object.
        if (component.GameObject is not null) throw new InvalidOperationException("Component already attached.");
        component.GameObject = this;
        components.Add(component);
        World.Objects.Add(component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        // Goes in order of attachment and skips destroyed components, but not disabled ones.
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Destroyed) return t;
        return null;
    }

    public bool TryGetComponent<T>(out T component) where T : class
    {
        component = GetComponent<T>()!;
        return component is not null;
    }

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !activeInHierarchy) return null;
        if (GetComponent<T>() is { } own) return own;
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.GetComponentInChildren<T>(includeInactive) is { } found) return found;
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> results, bool includeInactive = false) where T : class
    {
        // An inactive object cuts off its whole branch, as its descendants are inactive too.
        // Results are appended; the caller's list is not cleared first.
        if (!includeInactive && !activeInHierarchy) return;
        for (int i = 0; i < components.Count; i++)
            if (components[i] is T t && !components[i].Destroyed) results.Add(t);
        for (int i = 0; i < Transform.ChildCount; i++)
            Transform.GetChild(i).GameObject.GetComponentsInChildren(results, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        // Starts at this object itself and climbs to the root, without looking at activity.
        for (var t = Transform; t is not null; t = t.Parent)
            if (t.GameObject.GetComponent<T>() is { } found) return found;
        return null;
    }

    /// <summary>
    /// The first active object named <paramref name="name"/> among this object and its descendants,
    /// depth first, this object included.
    /// </summary>
    public GameObject? FindInChildren(string name)
    {
        if (!activeInHierarchy) return null;
        if (Name == name) return this;
        for (int i = 0; i < Transform.ChildCount; i++)
            if (Transform.GetChild(i).GameObject.FindInChildren(name) is { } found) return found;
        return null;
    }

    internal void RemoveComponent(Component c) => components.Remove(c);

    internal void DestroyNow()
    {
        if (Destroyed) return;
        // Runs backwards because each child detaches itself from this list as it dies, which would
        // make a forward loop skip every second one. Destroyed is set after children and
        // components are gone, so their teardown still sees an object not yet marked destroyed.
        for (int i = Transform.ChildCount - 1; i >= 0; i--) Transform.GetChild(i).GameObject.DestroyNow();
        for (int i = components.Count - 1; i >= 0; i--) components[i].DestroyNow();
        Destroyed = true;
        activeInHierarchy = false;
        Transform.DetachFromParent();
    }

    public override string ToString() => Name;

    public static GameObject Instantiate(Template template, Transform? parent = null) =>
        template.Instantiate(parent);

    public static GameObject Instantiate(Template template, Vector2 position, float rotation, Transform? parent = null) =>
        template.Instantiate(position, rotation, parent);
}
