namespace Dunmarrow.Engine.Tweening;

/// <summary>Runs the tweens of one world, once a frame after the timed sequences.</summary>
public sealed class TweenManager
{
    private readonly List<Tween> tweens = [];
    private readonly List<Tween> added = [];
    private bool updating;

    /// <summary>Tweens that have neither completed nor been killed.</summary>
    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var t in tweens) if (t.IsActive) n++;
            foreach (var t in added) if (t.IsActive) n++;
            return n;
        }
    }

    /// <summary>Starts running a tween; one made inside a tween callback starts with the next frame.</summary>
    public T Add<T>(T tween) where T : Tween
    {
        if (tween.Manager is not null) throw new InvalidOperationException("The tween is already running.");
        tween.Manager = this;
        (updating ? added : tweens).Add(tween);
        return tween;
    }

    /// <summary>Kills every active tween of <paramref name="target"/>; returns how many there were.</summary>
    public int KillTweensOf(object target, bool complete = false)
    {
        // Completion callbacks may start new tweens of the same target; those must survive.
        int killed = KillIn(tweens, target, complete);
        return killed + KillIn(added, target, complete);
    }

    public bool IsTweening(object target)
    {
        foreach (var t in tweens) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        foreach (var t in added) if (t.IsActive && ReferenceEquals(t.Target, target)) return true;
        return false;
    }

    public void KillAll(bool complete = false)
    {
        int n = tweens.Count;
        for (int i = 0; i < n; i++) tweens[i].Kill(complete);
        n = added.Count;
        for (int i = 0; i < n; i++) added[i].Kill(complete);
    }

    internal void Update(float dt)
    {
        updating = true;
        try
        {
            for (int i = 0; i < tweens.Count; i++) AdvanceSafely(tweens[i], dt);
        }
        finally
        {
            updating = false;
        }
        Compact();
        foreach (var t in added) if (t.IsActive) tweens.Add(t);
        added.Clear();
    }

    private static void AdvanceSafely(Tween tween, float dt)
    {
        try
        {
            tween.Advance(dt);
        }
        catch (Exception e)
        {
            // A failing setter or callback ends its own tween, never the frame.
            tween.Abort();
            World.CurrentOrNull?.Log.Write($"Tween of {tween.Target?.ToString() ?? "value"}: {e}");
        }
    }

    private void Compact()
    {
        int write = 0;
        for (int read = 0; read < tweens.Count; read++)
        {
            var t = tweens[read];
            if (t.IsActive) tweens[write++] = t;
        }
        if (write < tweens.Count) tweens.RemoveRange(write, tweens.Count - write);
    }

    private static int KillIn(List<Tween> list, object target, bool complete)
    {
        int killed = 0;
        int n = list.Count;
        for (int i = 0; i < n; i++)
        {
            var t = list[i];
            if (!t.IsActive || !ReferenceEquals(t.Target, target)) continue;
            t.Kill(complete);
            killed++;
        }
        return killed;
    }
}
