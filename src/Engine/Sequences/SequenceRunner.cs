/*
 * Steps iterator bodies and fires delayed delegates from one Tick, both timed by the frame count
 * and game time held in frame and now. Start runs a body to its first yield at once; Advance then
 * stores the yielded wait on the Routine, and Tick steps it again when IsDue passes. Delayed calls
 * enter through Schedule and run after the routines. Stopping and cancelling only set flags, and
 * entries leave the lists at fixed points in Tick, so callbacks may start, stop or schedule while
 * work is under way.
 */
using System.Collections;
using System.Reflection;

namespace Dunmarrow.Engine.Sequences;

/// <summary>Runs a world's timed sequences and delayed calls against its game time.</summary>
public sealed class SequenceRunner
{
    /// <summary>Delayed calls made up front: a busy match has this many waiting at once, and more grow the stock.</summary>
    public const int StockedCalls = 128;

    /// <summary>
    /// Shared by all runners, hence the lock in FindMethod; a null value records a failed search so
    /// it is not repeated.
    /// </summary>
    private static readonly Dictionary<(Type, string), MethodInfo?> MethodCache = [];
    private readonly List<Routine> routines = [];
    private readonly List<DelayedCall> calls = new(StockedCalls);
    private readonly List<DelayedCall> dueCalls = new(StockedCalls);
    private readonly Stack<DelayedCall> freeCalls = new(StockedCalls);
    private int frame;
    private float now;

    public SequenceRunner()
    {
        for (int i = 0; i < StockedCalls; i++) freeCalls.Push(new DelayedCall());
    }

    public int RunningCount => routines.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        var world = owner?.World ?? World.Current;
        // Start can be called outside Tick, so the clock that Advance reads is refreshed first.
        frame = world.Time.FrameCount;
        now = world.Time.GameTime;
        var r = new Routine(owner, body);
        if (owner is { IsActiveAndEnabled: false })
        {
            world.Log.Write($"Coroutine couldn't be started because {owner.Name} is not active");
            // The body is never stepped, and a parent waiting on this routine sees it as finished.
            r.Done = true;
            return r;
        }
        routines.Add(r);
        Advance(r, world);
        return r;
    }

    /// <summary>Stops a sequence and the nested sequence it is waiting for.</summary>
    public void Stop(Routine? r)
    {
        // Follows Nested, not WaitingOn: an iterator yielded directly stops with its parent, while
        // a separately started Routine that was yielded runs on.
        for (; r is not null; r = r.Nested) r.Done = true;
    }

    public void StopAll(Component owner)
    {
        // Nested sequences are started with their parent's owner, so they match here too.
        for (int i = 0; i < routines.Count; i++) if (routines[i].Owner == owner) routines[i].Done = true;
    }

    public void Invoke(Component owner, string methodName, float delay, float rate)
    {
        var action = Target(owner, methodName);
        if (action is null)
        {
            owner.World.Log.Write($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        var time = owner.World.Time;
        Schedule(owner, methodName, action, time.GameTime + Math.Max(0, delay), rate, time.FrameCount);
    }

    /// <summary>Makes the delegate a delayed call of this method will use, ahead of the first call; false when there is no such method.</summary>
    public bool Prepare(Component owner, string methodName) => Target(owner, methodName) is not null;

    /// <summary>One delegate per component and method, kept on the component: a repeated call allocates nothing.</summary>
    private static Action? Target(Component owner, string methodName)
    {
        if (owner.InvokeTarget(methodName) is { } known) return known;
        var method = FindMethod(owner.GetType(), methodName);
        // The method must return void, or CreateDelegate throws.
        return method is null ? null : owner.RememberInvokeTarget(methodName, (Action)Delegate.CreateDelegate(typeof(Action), owner, method));
    }

    /// <summary>Runs an action after a delay of game time, owned by no component.</summary>
    public void After(float delay, Action action)
    {
        var time = World.Current.Time;
        Schedule(null, null, action, time.GameTime + Math.Max(0, delay), -1, time.FrameCount);
    }

    private void Schedule(Component? owner, string? methodName, Action action, float at, float rate, int frame)
    {
        var call = freeCalls.Count > 0 ? freeCalls.Pop() : new DelayedCall();
        call.Owner = owner;
        call.MethodName = methodName;
        call.Action = action;
        call.At = at;
        call.Rate = rate;
        call.Frame = frame;
        call.Cancelled = false;
        calls.Add(call);
    }

    public void CancelInvoke(Component owner, string? methodName)
    {
        foreach (var c in calls)
            if (c.Owner == owner && (methodName is null || c.MethodName == methodName)) c.Cancelled = true;
    }

    public bool IsInvoking(Component owner, string methodName)
    {
        foreach (var c in calls) if (!c.Cancelled && c.Owner == owner && c.MethodName == methodName) return true;
        return false;
    }

    internal void Tick(float gameTime)
    {
        var world = World.Current;
        frame = world.Time.FrameCount;
        now = gameTime;
        // Routines started during this pass land beyond the count; they have already taken their
        // first step in Start and wait for the next Tick.
        int count = routines.Count;
        for (int i = 0; i < count; i++)
        {
            var r = routines[i];
            if (!r.Done && IsDue(r)) Advance(r, world);
        }
        routines.RemoveAll(static r => r.Done);
        RunDueCalls(world);
    }

    private bool IsDue(Routine r)
    {
        if (frame < r.ResumeFrame || now < r.WakeAt) return false;
        if (r.WaitingOn is { Done: false }) return false;
        // Tested last, so the condition runs only when the other waits are over.
        if (r.Until is { } until && !until()) return false;
        return true;
    }

    private void Advance(Routine r, World world)
    {
        r.WaitingOn = null;
        r.Nested = null;
        r.Until = null;
        bool more;
        try
        {
            more = r.Body.MoveNext();
        }
        catch (Exception e)
        {
            world.Log.Write($"Coroutine of {r.Owner?.ToString() ?? "world"}: {e}");
            more = false;
        }
        if (!more) { r.Done = true; return; }
        // Yielding null, or any value not matched below, resumes next frame: started in frame 10,
        // it is skipped by a Tick still in frame 10 and runs in 11. WaitForSeconds keeps this
        // floor, even for zero seconds.
        r.ResumeFrame = frame + 1;
        r.WakeAt = 0;
        switch (r.Body.Current)
        {
            case WaitForSeconds w: r.WakeAt = now + w.Seconds; break;
            // Zero lifts the one-frame floor, so the wait may end at the next Tick even if the
            // frame number is unchanged.
            case WaitUntil u: r.Until = u.Condition; r.ResumeFrame = 0; break;
            case Routine other: r.WaitingOn = other; r.ResumeFrame = 0; break;
            case IEnumerator nested: r.WaitingOn = r.Nested = Start(r.Owner, nested); r.ResumeFrame = 0; break;
        }
    }

    private void RunDueCalls(World world)
    {
        if (calls.Count == 0) return;
        dueCalls.Clear();
        // Due calls are copied out first because an action may schedule another call, and adding
        // to the list during its own enumeration would throw.
        foreach (var c in calls)
            // Even a call without delay waits for a following frame.
            if (!c.Cancelled && now >= c.At && frame > c.Frame && c.Owner is not { Destroyed: true }) dueCalls.Add(c);
        foreach (var c in dueCalls)
        {
            // An earlier action in this pass may have cancelled this one.
            if (c.Cancelled) continue;
            // The next time counts from the planned time, not from now, so late frames cause no
            // drift: due at 1.0 with rate 0.5 and run at 1.7, it moves to 1.5 and fires again next
            // frame. A negative rate means one shot, flagged before the action so IsInvoking no
            // longer reports it.
            if (c.Rate >= 0) c.At += Math.Max(c.Rate, 1e-4f);
            else c.Cancelled = true;
            try { c.Action(); }
            catch (Exception e) { world.Log.Write($"Invoke {c.MethodName ?? "call"}: {e}"); }
        }
        RemoveFinishedCalls();
    }

    /// <summary>Drops cancelled calls and those of destroyed owners, keeping their objects for the next call.</summary>
    private void RemoveFinishedCalls()
    {
        // Packs survivors forward in order: of five calls with two finished, three move to the
        // front and the last two slots are cut. References are cleared so that pooled objects do
        // not keep owners or delegates alive.
        int kept = 0;
        for (int i = 0; i < calls.Count; i++)
        {
            var c = calls[i];
            if (c.Cancelled || c.Owner is { Destroyed: true })
            {
                c.Owner = null;
                c.MethodName = null;
                c.Action = null!;
                freeCalls.Push(c);
                continue;
            }
            calls[kept++] = c;
        }
        calls.RemoveRange(kept, calls.Count - kept);
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        lock (MethodCache)
        {
            if (!MethodCache.TryGetValue((type, name), out var m))
            {
                const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
                // Walks up one type at a time because a lookup on the derived type does not return
                // private methods of its bases; the most derived match wins.
                for (var t = type; t is not null && m is null; t = t.BaseType)
                    m = t.GetMethod(name, flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                MethodCache[(type, name)] = m;
            }
            return m;
        }
    }
}
