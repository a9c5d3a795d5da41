/*
 * Turns changes in a component's enabled flag and its object's active state into ordered lifecycle
 * callbacks. Activate wakes the component and hands over to RefreshEnabled, which compares the
 * wanted state with the last one delivered and raises OnEnable or OnDisable only on a difference.
 * Until RunStart has run, each enable queues the component with World.Objects; DestroyNow ends the
 * cycle. Callbacks raised here pass through Call, which logs exceptions, while coroutines and
 * delayed calls are forwarded to World.Sequences.
 */
using System.Collections;
using Dunmarrow.Engine.Sequences;

namespace Dunmarrow.Engine;

/// <summary>
/// Behaviour attached to a <see cref="GameObject"/>. Callbacks in order: <see cref="Awake"/> once the
/// object exists, <see cref="OnEnable"/>, <see cref="Start"/> before the first frame, then each frame
/// <see cref="Update"/> and <see cref="LateUpdate"/>, each physics step <see cref="FixedUpdate"/>, and
/// <see cref="OnDisable"/> and <see cref="OnDestroy"/> at the end.
/// </summary>
public abstract class Component
{
    private bool enabled = true;

    /// <summary>
    /// Null until the engine assigns it, so a subclass constructor cannot use this or anything
    /// reached through it, such as World, Transform or Name.
    /// </summary>
    public GameObject GameObject { get; internal set; } = null!;
    public Transform Transform => GameObject.Transform;
    public World World => GameObject.World;

    internal bool Awoken { get; private set; }
    internal bool Started { get; private set; }
    /// <summary>
    /// The last enable state delivered, not the wanted one; RefreshEnabled compares against it so
    /// OnEnable and OnDisable alternate.
    /// </summary>
    internal bool EnableCalled { get; private set; }
    internal bool DestroyQueued { get; set; }
    /// <summary>
    /// Set only after OnDestroy has returned, so it still reads false inside the final OnDisable
    /// and OnDestroy.
    /// </summary>
    public bool Destroyed { get; private set; }

    public bool Enabled
    {
        get => enabled;
        set
        {
            if (enabled == value) return;
            enabled = value;
            RefreshEnabled();
        }
    }

    /// <summary>
    /// Worked out from the flags rather than from EnableCalled, so it can already be true during
    /// Awake, before OnEnable.
    /// </summary>
    public bool IsActiveAndEnabled => enabled && !Destroyed && GameObject.ActiveInHierarchy;

    public string Name => GameObject.Name;

    protected virtual void Awake() { }
    protected virtual void OnEnable() { }
    protected virtual void Start() { }
    protected virtual void Update() { }
    protected virtual void LateUpdate() { }
    protected virtual void FixedUpdate() { }
    protected virtual void OnDisable() { }
    protected virtual void OnDestroy() { }

    public T? GetComponent<T>() where T : class => GameObject.GetComponent<T>();
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class => GameObject.GetComponentInChildren<T>(includeInactive);
    public T? GetComponentInParent<T>() where T : class => GameObject.GetComponentInParent<T>();
    public bool CompareTag(string tag) => GameObject.CompareTag(tag);

    // Timed sequences and delayed calls.
    public Routine StartCoroutine(IEnumerator routine) => World.Sequences.Start(this, routine);
    public void StopCoroutine(Routine? routine) => World.Sequences.Stop(routine);
    public void StopAllCoroutines() => World.Sequences.StopAll(this);
    public void Invoke(string methodName, float delay) => World.Sequences.Invoke(this, methodName, delay, -1);

    /// <summary>Makes a delayed call's delegate ahead, so a kept object's first <see cref="Invoke"/> of it makes nothing.</summary>
    public bool PrepareInvoke(string methodName) => World.Sequences.Prepare(this, methodName);
    public void InvokeRepeating(string methodName, float delay, float rate) => World.Sequences.Invoke(this, methodName, delay, rate);
    public void CancelInvoke() => World.Sequences.CancelInvoke(this, null);
    public void CancelInvoke(string methodName) => World.Sequences.CancelInvoke(this, methodName);
    public bool IsInvoking(string methodName) => World.Sequences.IsInvoking(this, methodName);

    // Delegates of the methods this component has handed to Invoke, made once each.
    private List<(string Name, Action Action)>? invokeTargets;

    /// <summary>
    /// Null means no delegate is remembered under that name. The match is ordinal, so names
    /// differing only in case are separate entries.
    /// </summary>
    internal Action? InvokeTarget(string methodName)
    {
        if (invokeTargets is null) return null;
        foreach (var (name, action) in invokeTargets)
            if (string.Equals(name, methodName, StringComparison.Ordinal)) return action;
        return null;
    }

    /// <summary>
    /// Does not look for an existing entry; InvokeTarget returns the first match, so check there
    /// before adding.
    /// </summary>
    internal Action RememberInvokeTarget(string methodName, Action action)
    {
        (invokeTargets ??= []).Add((methodName, action));
        return action;
    }

    internal void Activate()
    {
        if (Destroyed) return;
        if (!Awoken)
        {
            if (!GameObject.ActiveInHierarchy) return;
            // Set before the callback, so toggling Enabled inside Awake cannot run Awake a second
            // time.
            Awoken = true;
            Call(Callback.Awake);
            // Awake may have destroyed this component, which must then not be enabled.
            if (Destroyed) return;
        }
        RefreshEnabled();
    }

    /// <summary>Brings the enable state in line with the component and object flags.</summary>
    internal void RefreshEnabled()
    {
        if (Destroyed) return;
        bool shouldBeOn = enabled && GameObject.ActiveInHierarchy;
        // A component that was inactive at its first Activate is woken here: once its object is
        // active, this goes to Activate, Awake runs, and the nested RefreshEnabled raises
        // OnEnable.
        if (shouldBeOn && !Awoken) { Activate(); return; }
        if (shouldBeOn == EnableCalled) return;
        // Recorded before the callback, so a nested change of Enabled is compared with the state
        // now being delivered.
        EnableCalled = shouldBeOn;
        if (shouldBeOn)
        {
            Call(Callback.OnEnable);
            if (!Started) World.Objects.QueueStart(this);
        }
        else
        {
            // Disabling stops sequences but does not call CancelInvoke; only destruction does
            // both.
            World.Sequences.StopAll(this);
            Call(Callback.OnDisable);
        }
    }

    internal void RunStart()
    {
        // Set first, so a disable and enable inside Start does not queue another Start.
        Started = true;
        Call(Callback.Start);
    }

    internal void DestroyNow()
    {
        if (Destroyed) return;
        if (EnableCalled)
        {
            EnableCalled = false;
            Call(Callback.OnDisable);
        }
        // Comes after OnDisable, so work that callback schedules is dropped too.
        World.Sequences.StopAll(this);
        World.Sequences.CancelInvoke(this, null);
        // A component that never woke, because its object was never active, gets no OnDestroy.
        if (Awoken) Call(Callback.OnDestroy);
        Destroyed = true;
        GameObject.RemoveComponent(this);
        World.Objects.MarkDirty();
    }

    /// <summary>
    /// An exception is logged and not rethrown, and the caller's state flags stay set, so a failed
    /// Awake or Start is not retried.
    /// </summary>
    internal void Call(Callback callback)
    {
        try
        {
            switch (callback)
            {
                case Callback.Awake: Awake(); break;
                case Callback.OnEnable: OnEnable(); break;
                case Callback.Start: Start(); break;
                case Callback.Update: Update(); break;
                case Callback.LateUpdate: LateUpdate(); break;
                case Callback.FixedUpdate: FixedUpdate(); break;
                case Callback.OnDisable: OnDisable(); break;
                case Callback.OnDestroy: OnDestroy(); break;
            }
        }
        catch (Exception e)
        {
            // One broken component must not stop the world.
            World.Log.Write($"{GetType().Name}.{callback} on {GameObject.Name}: {e}");
        }
    }

    public override string ToString() => $"{GameObject.Name} ({GetType().Name})";
}
