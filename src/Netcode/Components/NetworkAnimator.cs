using Dunmarrow.Engine.Rendering;
using Dunmarrow.Netcode.Wire;

namespace Dunmarrow.Netcode.Components;

/// <summary>
/// An animator's integer, bool and trigger parameters with the owning phone as the authority. Triggers
/// travel as counters, so a sample repeated against loss fires its trigger once. A parameter named in
/// <see cref="Parameters"/> travels as its one-byte place in that list, any other as its four-byte hash.
/// </summary>
public class NetworkAnimator : NetworkSynchroniser
{
    private const int MaxParameters = 32;
    private const int QueueSize = 8;

    private sealed class Sample
    {
        public double Time;
        // Room for a typical animator up front, so samples never grow lists while the game runs.
        public readonly List<(int Hash, int Value)> Ints = new(8);
        public readonly List<(int Hash, bool Value)> Bools = new(8);
        public readonly List<(int Hash, byte Count)> Triggers = new(8);

        public void CopyFrom(Sample other)
        {
            Time = other.Time;
            Ints.Clear(); Ints.AddRange(other.Ints);
            Bools.Clear(); Bools.AddRange(other.Bools);
            Triggers.Clear(); Triggers.AddRange(other.Triggers);
        }
    }

    private readonly Sample latest = new();
    private readonly Sample incoming = new();
    private readonly Sample[] queue = [new(), new(), new(), new(), new(), new(), new(), new()];
    // Sized for every parameter a sample carries, so a trigger seen for the first time mid-match does not grow them.
    private readonly Dictionary<int, byte> fired = new(MaxParameters);
    private readonly HashSet<int> setLastFrame = new(MaxParameters);
    private readonly Dictionary<int, byte> appliedCounts = new(MaxParameters);
    private int queued;
    private uint capturedVersion;
    private uint observedVersion;
    private bool hasBaseline;

    /// <summary>A parameter key that is no place in <see cref="Parameters"/>: the parameter's hash follows.</summary>
    internal const byte UndeclaredKey = 0xFF;

    private int[] declared = [];
    private readonly Dictionary<int, byte> places = [];

    /// <summary>
    /// The parameters the template declares, the same on every phone as the template is: each travels as
    /// its place in this list. Parameters set on the animator but not named here still travel, as hashes.
    /// </summary>
    public IReadOnlyList<string> Parameters
    {
        get => names;
        set
        {
            if (value.Count >= UndeclaredKey) throw new ArgumentException($"At most {UndeclaredKey - 1} declared parameters.", nameof(value));
            names = [.. value];
            declared = [.. names.Select(Animator.StringToHash)];
            places.Clear();
            for (int i = 0; i < declared.Length; i++)
                if (!places.TryAdd(declared[i], (byte)i)) throw new ArgumentException($"\"{names[i]}\" is declared twice.", nameof(value));
        }
    }

    private string[] names = [];

    /// <summary>The animator to synchronise; found on this object or its children when not set.</summary>
    public Animator? Animator { get; set; }

    private Animator? Target => Animator ??= GetComponentInChildren<Animator>(includeInactive: true);

    internal override void Observe()
    {
        // A trigger counts once when it becomes set; the counter is what travels. Setting one bumps the
        // version, so an unchanged version means no new trigger.
        var animator = Target;
        if (animator is null || animator.Version == observedVersion) return;
        observedVersion = animator.Version;
        // Enumerated as the hash set it is, which allocates nothing; any other collection still works.
        if (animator.Triggers is HashSet<int> set)
        {
            foreach (int hash in set) CountTrigger(hash);
            // Added one by one: UnionWith takes any enumerable and boxes the set's enumerator.
            setLastFrame.Clear();
            foreach (int hash in set) setLastFrame.Add(hash);
        }
        else
        {
            foreach (int hash in animator.Triggers) CountTrigger(hash);
            setLastFrame.Clear();
            setLastFrame.UnionWith(animator.Triggers);
        }
    }

    private void CountTrigger(int hash)
    {
        if (!setLastFrame.Contains(hash)) fired[hash] = (byte)(fired.GetValueOrDefault(hash) + 1);
    }

    internal override bool Capture()
    {
        var animator = Target;
        if (animator is null || (HasLatest && animator.Version == capturedVersion)) return false;
        capturedVersion = animator.Version;
        latest.Ints.Clear();
        // Enumerated as the dictionaries they are, which allocates nothing; any other collection still works.
        if (animator.Integers is Dictionary<int, int> ints) foreach (var p in ints) AddInt(p);
        else foreach (var p in animator.Integers) AddInt(p);
        latest.Bools.Clear();
        if (animator.Bools is Dictionary<int, bool> bools) foreach (var p in bools) AddBool(p);
        else foreach (var p in animator.Bools) AddBool(p);
        latest.Triggers.Clear();
        foreach (var (hash, n) in fired) if (latest.Triggers.Count < MaxParameters) latest.Triggers.Add((hash, n));
        return true;
    }

    private void AddInt(KeyValuePair<int, int> p)
    {
        if (latest.Ints.Count < MaxParameters) latest.Ints.Add((p.Key, p.Value));
    }

    private void AddBool(KeyValuePair<int, bool> p)
    {
        if (latest.Bools.Count < MaxParameters) latest.Bools.Add((p.Key, p.Value));
    }

    /// <summary>
    /// A sample starts with its three counts in one byte while they are small (integers in the low three
    /// bits, bools in the next three, triggers in the top two); otherwise with this byte and a byte each.
    /// </summary>
    private const byte WideCounts = 0xFF;

    internal override void WriteLatest(NetWriter w)
    {
        int ints = latest.Ints.Count, bools = latest.Bools.Count, triggers = latest.Triggers.Count;
        if (ints < 7 && bools < 8 && triggers < 4) w.WriteByte((byte)(ints | bools << 3 | triggers << 6));
        else
        {
            w.WriteByte(WideCounts);
            w.WriteByte((byte)ints);
            w.WriteByte((byte)bools);
            w.WriteByte((byte)triggers);
        }
        foreach (var (hash, value) in latest.Ints) { WriteKey(w, hash); w.WriteVarInt(value); }
        foreach (var (hash, value) in latest.Bools) { WriteKey(w, hash); w.WriteBool(value); }
        foreach (var (hash, n) in latest.Triggers) { WriteKey(w, hash); w.WriteByte(n); }
    }

    private void WriteKey(NetWriter w, int hash)
    {
        if (places.TryGetValue(hash, out byte place)) w.WriteByte(place);
        else
        {
            w.WriteByte(UndeclaredKey);
            w.WriteUInt32Fixed((uint)hash);
        }
    }

    private int ReadKey(NetReader r)
    {
        byte key = r.ReadByte();
        if (key == UndeclaredKey) return (int)r.ReadUInt32Fixed();
        if (key >= declared.Length) throw new MalformedPacketException($"Animator parameter {key} where {declared.Length} are declared.");
        return declared[key];
    }

    internal override bool ReadSample(NetReader r, double stamp)
    {
        var s = incoming;
        s.Ints.Clear(); s.Bools.Clear(); s.Triggers.Clear();
        int ints, bools, triggers;
        byte counts = r.ReadByte();
        if (counts == WideCounts) (ints, bools, triggers) = (ReadCount(r), ReadCount(r), ReadCount(r));
        else (ints, bools, triggers) = (counts & 7, (counts >> 3) & 7, counts >> 6);
        for (int i = ints; i > 0; i--) s.Ints.Add((ReadKey(r), (int)r.ReadVarInt(int.MinValue, int.MaxValue)));
        for (int i = bools; i > 0; i--) s.Bools.Add((ReadKey(r), r.ReadBool()));
        for (int i = triggers; i > 0; i--) s.Triggers.Add((ReadKey(r), r.ReadByte()));
        if (double.IsNaN(stamp)) return true;
        if (double.IsNegativeInfinity(stamp))
        {
            latest.CopyFrom(s);
            HasLatest = true;
            Show(s, fireTriggers: false);
            return true;
        }
        if (HasLatest && stamp <= LatestStamp) return true;
        s.Time = stamp;
        latest.CopyFrom(s);
        LatestStamp = stamp;
        HasLatest = true;
        if (queued == QueueSize) Apply(double.PositiveInfinity);
        queue[queued++].CopyFrom(s);
        return true;
    }

    private static int ReadCount(NetReader r)
    {
        int n = r.ReadByte();
        if (n > MaxParameters) throw new MalformedPacketException($"{n} animator parameters.");
        return n;
    }

    internal override void Apply(double renderTime)
    {
        int shown = 0;
        while (shown < queued && queue[shown].Time <= renderTime) Show(queue[shown++], fireTriggers: true);
        if (shown == 0) return;
        // Keep the rest in order; the shown samples' objects go to the back for reuse.
        for (int i = 0; i < shown; i++)
        {
            var reuse = queue[0];
            Array.Copy(queue, 1, queue, 0, QueueSize - 1);
            queue[QueueSize - 1] = reuse;
        }
        queued -= shown;
    }

    private void Show(Sample s, bool fireTriggers)
    {
        var animator = Target;
        if (animator is null) return;
        foreach (var (hash, value) in s.Ints) animator.SetInteger(hash, value);
        foreach (var (hash, value) in s.Bools) animator.SetBool(hash, value);
        foreach (var (hash, n) in s.Triggers)
        {
            bool known = appliedCounts.TryGetValue(hash, out byte before);
            appliedCounts[hash] = n;
            // The first counters seen are a starting point; only later changes are new triggers.
            if (fireTriggers && hasBaseline && (!known || before != n)) animator.SetTrigger(hash);
        }
        hasBaseline = true;
    }

    internal override void ResetSamples()
    {
        base.ResetSamples();
        queued = 0;
    }
}
