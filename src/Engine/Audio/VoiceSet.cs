/*
 * Tracks sounding voices by game time and sends the backend only what has changed. Start, Stop and
 * Repitch make no backend call; they alter voice objects, and Sync later turns the differences
 * into calls. A voice moves from free to active in Start, and back through RemoveAt once it is
 * stopped or Prune finds it over. Stops wait in pendingStops until the next Sync.
 */
namespace Dunmarrow.Engine.Audio;

/// <summary>The voices of one world, pooled, and what a backend still has to be told about them.</summary>
internal sealed class VoiceSet
{
    /// <summary>Voices made up front: a match's busiest moment, a volley of shots and steps, should not have to make more.</summary>
    private const int Prepared = 32;

    private readonly List<AudioVoice> active = new(2 * Prepared);
    private readonly Stack<AudioVoice> free = new(2 * Prepared);
    private readonly List<int> pendingStops = new(2 * Prepared);
    private int nextId = 1;
    /// <summary>
    /// The clock last given to Start or Sync, which lets Count work without an argument; null
    /// before the first such call.
    /// </summary>
    private GameClock? clock;

    public VoiceSet()
    {
        for (int i = 0; i < Prepared; i++) free.Push(new AudioVoice());
    }

    /// <summary>Voices still sounding by game time.</summary>
    public int Count
    {
        get
        {
            if (clock is null) return 0;
            int n = 0;
            foreach (var v in active) if (v.IsPlaying(clock)) n++;
            return n;
        }
    }

    public AudioVoice Start(AudioSource? source, AudioClip clip, float scale, float pitch, bool loop, string group, GameClock clock)
    {
        this.clock = clock;
        // Pruning first returns finished voices to the pool, where the next line can reuse them.
        Prune(clock);
        var v = free.Count > 0 ? free.Pop() : new AudioVoice();
        // Ids start at 1 and wrap before int.MaxValue; 0 is left for voices back in the pool.
        v.Id = nextId++;
        if (nextId == int.MaxValue) nextId = 1;
        v.Source = source;
        v.Clip = clip;
        v.Group = group;
        v.Scale = scale;
        v.Pitch = pitch;
        v.Loop = loop;
        v.StartTime = clock.GameTime;
        // A clip of length 3 at pitch 1.5 ends 2 after its start.
        v.EndTime = loop ? float.PositiveInfinity : clock.GameTime + clip.Length / pitch;
        v.StartFrame = clock.FrameCount;
        v.Handle = AudioVoice.NotSent;
        active.Add(v);
        return v;
    }

    public void Stop(AudioVoice voice)
    {
        int i = active.IndexOf(voice);
        if (i >= 0) RemoveAt(i);
    }

    public void StopAll(AudioSource source)
    {
        // Runs backwards because RemoveAt moves the last voice into slot i, and that one has
        // already been checked.
        for (int i = active.Count - 1; i >= 0; i--)
            if (active[i].Source == source) RemoveAt(i);
    }

    public void StopAll()
    {
        for (int i = active.Count - 1; i >= 0; i--) RemoveAt(i);
    }

    public bool AnyPlaying(AudioSource source, GameClock clock)
    {
        foreach (var v in active) if (v.Source == source && v.IsPlaying(clock)) return true;
        return false;
    }

    public void Repitch(AudioSource source, float pitch, GameClock clock)
    {
        foreach (var v in active) if (v.Source == source) v.Repitch(pitch, clock);
    }

    public void Sync(IAudioBackend backend, AudioMixer mixer, GameClock clock)
    {
        this.clock = clock;
        Prune(clock);
        foreach (int h in pendingStops) backend.Stop(h);
        pendingStops.Clear();
        foreach (var v in active)
        {
            float volume = v.Volume(mixer);
            if (v.Handle == AudioVoice.NotSent)
            {
                int h = backend.Start(v.Clip, volume, v.Pitch, v.Loop);
                // A negative result is stored as Unplayable, so later volume and pitch changes
                // skip this voice.
                v.Handle = h >= 0 ? h : AudioVoice.Unplayable;
                v.SentVolume = volume;
                v.SentPitch = v.Pitch;
                continue;
            }
            if (v.Handle < 0) continue;
            // Compares with the last value sent, not the last frame's, so a slow fade still gets
            // through once its small changes add up.
            if (MathF.Abs(volume - v.SentVolume) > 1e-4f)
            {
                backend.SetVolume(v.Handle, volume);
                v.SentVolume = volume;
            }
            if (v.Pitch != v.SentPitch)
            {
                backend.SetPitch(v.Handle, v.Pitch);
                v.SentPitch = v.Pitch;
            }
        }
    }

    private void Prune(GameClock clock)
    {
        for (int i = active.Count - 1; i >= 0; i--)
            if (active[i].IsOver(clock)) RemoveAt(i);
    }

    private void RemoveAt(int i)
    {
        var v = active[i];
        // Swap-remove: order does not matter and this keeps stopping cheap.
        active[i] = active[^1];
        active.RemoveAt(active.Count - 1);
        // A voice the backend never started has no handle to stop.
        if (v.Handle >= 0) pendingStops.Add(v.Handle);
        v.Id = 0;
        v.Source = null;
        v.Clip = null!;
        free.Push(v);
    }
}
