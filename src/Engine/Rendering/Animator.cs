namespace Dunmarrow.Engine.Rendering;

/// <summary>
/// Animation parameters by name: integers, bools and triggers. The drawing reads them to pose the body;
/// the network synchroniser copies them between phones.
/// </summary>
public sealed class Animator : Component
{
    // Room for a typical body up front, so the first shot or death of a match does not grow them.
    private readonly Dictionary<int, int> ints = new(8);
    private readonly Dictionary<int, bool> bools = new(8);
    private readonly HashSet<int> triggers = new(8);
    private readonly Dictionary<int, string> names = new(8);

    /// <summary>Seconds since the integer "State"-style parameters last changed, for the drawing.</summary>
    public float StateTime { get; private set; }

    /// <summary>Bumped whenever any parameter changes, so a synchroniser can send only changes.</summary>
    public uint Version { get; private set; }

    public float Speed { get; set; } = 1f;

    /// <summary>Seconds one cycle of the current motion lasts (a stride, a reload), for <see cref="NormalizedTime"/>.</summary>
    public float CycleLength { get; set; } = 1f;

    /// <summary>Cycles of the current motion since the state changed: the fraction is the pose within a cycle.</summary>
    public float NormalizedTime => CycleLength > 0 ? StateTime / CycleLength : 0f;

    public static int StringToHash(string name)
    {
        // FNV-1a: stable across processes and builds, unlike string.GetHashCode.
        unchecked
        {
            uint h = 2166136261;
            foreach (char c in name) h = (h ^ c) * 16777619;
            return (int)h;
        }
    }

    public void SetInteger(string name, int value) => SetInteger(Remember(name), value);
    public void SetInteger(int hash, int value)
    {
        if (ints.TryGetValue(hash, out var old) && old == value) return;
        ints[hash] = value;
        StateTime = 0;
        Version++;
    }

    public int GetInteger(string name) => GetInteger(StringToHash(name));
    public int GetInteger(int hash) => ints.GetValueOrDefault(hash);

    public void SetBool(string name, bool value) => SetBool(Remember(name), value);
    public void SetBool(int hash, bool value)
    {
        if (bools.TryGetValue(hash, out var old) && old == value) return;
        bools[hash] = value;
        Version++;
    }

    public bool GetBool(string name) => GetBool(StringToHash(name));
    public bool GetBool(int hash) => bools.GetValueOrDefault(hash);

    public void SetTrigger(string name) => SetTrigger(Remember(name));
    public void SetTrigger(int hash)
    {
        triggers.Add(hash);
        Version++;
    }

    public void ResetTrigger(string name) => ResetTrigger(StringToHash(name));
    public void ResetTrigger(int hash) => triggers.Remove(hash);

    public bool IsTriggerSet(string name) => triggers.Contains(StringToHash(name));

    /// <summary>Reads and clears a trigger, as the drawing does when it starts the triggered motion.</summary>
    public bool ConsumeTrigger(string name) => triggers.Remove(StringToHash(name));
    public bool ConsumeTrigger(int hash) => triggers.Remove(hash);

    public IReadOnlyDictionary<int, int> Integers => ints;
    public IReadOnlyDictionary<int, bool> Bools => bools;
    public IReadOnlyCollection<int> Triggers => triggers;

    public string NameOf(int hash) => names.TryGetValue(hash, out var name) ? name : hash.ToString(System.Globalization.CultureInfo.InvariantCulture);

    protected override void Update() => StateTime += Time.DeltaTime * Speed;

    private int Remember(string name)
    {
        int h = StringToHash(name);
        names.TryAdd(h, name);
        return h;
    }
}
