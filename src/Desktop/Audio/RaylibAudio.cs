/*
 * Mirrors the mixer's voices onto raylib. Update hands this object to the world's mixer as its
 * IAudioBackend, and the mixer's start, stop, volume and pitch calls come back with integer
 * handles that are looked up in one voice table. One-shots play on instances of a clip loaded once
 * and cached, while loops play on streams taken from a pool by sample rate and refilled on every
 * Update. Update must therefore run regularly while loops play, and Dispose must come last, since
 * it closes the device.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Raylib_cs;

namespace Dunmarrow.Desktop.Audio;

/// <summary>
/// Plays a world's audio through the sound device, or stays silent when there is none. The world's
/// mixer decides what sounds and for how long; this only mirrors its voices onto raylib sounds
/// (one-shots, several at once through aliases) and streams (loops).
/// </summary>
public sealed unsafe class RaylibAudio : IDisposable, IAudioBackend
{
    // Frames per stream buffer: large enough to cover any device period and a slow frame or two.
    private const int StreamFrames = 4096;
    /// <summary>
    /// Limits only the streams kept idle for reuse; loops playing at the same time are not capped
    /// by it.
    /// </summary>
    private const int MaxPooledStreams = 8;

    /// <summary>
    /// Keyed by object identity, so a lookup never compares samples, and two clips with equal
    /// content are loaded separately.
    /// </summary>
    private readonly Dictionary<AudioClip, ClipSounds> clips = new(ReferenceEqualityComparer.Instance);
    private readonly Dictionary<int, Voice> voices = [];
    private readonly List<LoopStream> playingStreams = [];
    private readonly List<LoopStream> idleStreams = [];
    private readonly bool ready;
    private readonly string? failure;
    private World? world;
    /// <summary>
    /// Starts at 1 because 0 in ClipSounds.Owners marks a free instance and -1 is the answer for a
    /// refused start.
    /// </summary>
    private int nextHandle = 1;
    private long order;
    private bool disposed;

    /// <summary>Opens the sound device if the machine has one.</summary>
    public RaylibAudio()
    {
        try
        {
            Raylib.InitAudioDevice();
            ready = Raylib.IsAudioDeviceReady();
            if (ready) Raylib.SetAudioStreamBufferSizeDefault(StreamFrames);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException or BadImageFormatException)
        {
            // A missing or unusable native library leaves ready false, so the game runs on
            // silently and the message reaches the log at the first Update.
            failure = e.Message;
        }
    }

    /// <summary>True when sounds actually reach a device.</summary>
    public bool DeviceReady => ready && !disposed;

    /// <summary>Starts, stops and re-levels the sounds the world's sources asked for this frame.</summary>
    public void Update(World world)
    {
        if (disposed) return;
        if (this.world != world)
        {
            if (this.world is null) world.Log.Write(ready ? "Audio: playing through the sound device" : $"Audio: no sound device, playing silently{(failure is null ? "" : $" ({failure})")}");
            // Voices of the previous world must not sound on in the new one. The handle counter is
            // not reset here, so handles the old world still holds do not at once match new
            // voices.
            StopEverything();
            this.world = world;
        }
        // Without a device nothing is ever loaded or played: raylib crashes on aliases of invalid sounds.
        if (!ready) return;
        world.Audio.Sync(this, world.Time);
        // Each stream has two buffers of 4096 frames, about 93 ms apiece at 44,100 Hz, so a pause
        // between updates much beyond 186 ms is heard as a gap.
        foreach (var s in playingStreams) s.Feed();
    }

    int IAudioBackend.Start(AudioClip clip, float volume, float pitch, bool loop)
    {
        // An empty clip has to be refused here: LoopStream would copy zero samples per pass and
        // never finish filling its chunk.
        if (!ready || disposed || clip.SampleCount == 0) return -1;
        return loop ? StartLoop(clip, volume, pitch) : StartSound(clip, volume, pitch);
    }

    void IAudioBackend.Stop(int handle)
    {
        // The handle is removed first, so stopping twice, or stopping a voice whose instance was
        // taken over, does nothing.
        if (!voices.Remove(handle, out var v)) return;
        if (v.Stream is { } s)
        {
            s.End();
            playingStreams.Remove(s);
            ParkStream(s);
        }
        else if (v.Sounds!.Owners[v.Instance] == handle)
        {
            Raylib.StopSound(v.Sounds.Instances[v.Instance]);
            v.Sounds.Owners[v.Instance] = 0;
        }
    }

    void IAudioBackend.SetVolume(int handle, float volume)
    {
        if (!voices.TryGetValue(handle, out var v)) return;
        if (v.Stream is { } s) Raylib.SetAudioStreamVolume(s.Stream, volume);
        else if (v.Sounds!.Owners[v.Instance] == handle) Raylib.SetSoundVolume(v.Sounds.Instances[v.Instance], volume);
    }

    void IAudioBackend.SetPitch(int handle, float pitch)
    {
        if (!voices.TryGetValue(handle, out var v)) return;
        if (v.Stream is { } s) Raylib.SetAudioStreamPitch(s.Stream, pitch);
        else if (v.Sounds!.Owners[v.Instance] == handle) Raylib.SetSoundPitch(v.Sounds.Instances[v.Instance], pitch);
    }

    public void Dispose()
    {
        if (disposed) return;
        // Set before the teardown so that later calls to Update, Start or Dispose return early.
        disposed = true;
        if (!ready) return;
        StopEverything();
        // StopEverything has already parked the playing streams here or unloaded them, so this
        // loop reaches the ones that remain. The device closes only after streams and sounds are
        // unloaded.
        foreach (var s in idleStreams) Raylib.UnloadAudioStream(s.Stream);
        idleStreams.Clear();
        foreach (var c in clips.Values) if (c.Valid) c.Unload();
        clips.Clear();
        Raylib.CloseAudioDevice();
    }

    private int StartSound(AudioClip clip, float volume, float pitch)
    {
        var sounds = Load(clip);
        if (!sounds.Valid) return -1;
        // The rising order number lets Acquire find the oldest voice: with 12 instances all owned,
        // a 13th start cuts off the one with the lowest number.
        int instance = sounds.Acquire(++order);
        int handle = NextHandle();
        int previous = sounds.Owners[instance];
        // The instance was taken from a voice still in the table; dropping that entry keeps its
        // old handle from changing or stopping the new sound.
        if (previous != 0) voices.Remove(previous);
        sounds.Owners[instance] = handle;
        var sound = sounds.Instances[instance];
        // A reused instance keeps its last volume and pitch, so both are set before it plays.
        Raylib.SetSoundVolume(sound, volume);
        Raylib.SetSoundPitch(sound, pitch);
        Raylib.PlaySound(sound);
        voices[handle] = new Voice(sounds, instance, null);
        return handle;
    }

    private int StartLoop(AudioClip clip, float volume, float pitch)
    {
        LoopStream? stream = null;
        for (int i = 0; i < idleStreams.Count; i++)
        {
            // A stream's sample rate is fixed when it is loaded, so only one with the clip's own
            // rate can be reused.
            if (idleStreams[i].SampleRate != clip.SampleRate) continue;
            stream = idleStreams[i];
            idleStreams.RemoveAt(i);
            break;
        }
        if (stream is null)
        {
            var raw = Raylib.LoadAudioStream((uint)clip.SampleRate, 16, 1);
            if (!Raylib.IsAudioStreamValid(raw)) return -1;
            stream = new LoopStream(raw, clip.SampleRate, StreamFrames);
        }
        int handle = NextHandle();
        stream.Begin(clip, handle, volume, pitch);
        playingStreams.Add(stream);
        voices[handle] = new Voice(null, 0, stream);
        return handle;
    }

    private ClipSounds Load(AudioClip clip)
    {
        if (clips.TryGetValue(clip, out var loaded)) return loaded;
        var pcm = clip.ToPcm16();
        Sound sound;
        fixed (short* p = pcm)
        {
            // With one channel a frame is one sample, so the array length serves as the frame
            // count.
            var wave = new Wave { SampleCount = (uint)pcm.Length, SampleRate = (uint)clip.SampleRate, SampleSize = 16, Channels = 1, Data = p };
            // The device keeps its own converted copy, so the managed samples need not outlive this call.
            sound = Raylib.LoadSoundFromWave(wave);
        }
        var sounds = new ClipSounds(sound);
        if (!sounds.Valid) world?.Log.Write($"Audio: the device refused the sound {clip.Name}");
        // Refused clips are cached too, so the refusal is logged once and the load is not
        // repeated.
        clips[clip] = sounds;
        return sounds;
    }

    private void ParkStream(LoopStream s)
    {
        if (idleStreams.Count < MaxPooledStreams) idleStreams.Add(s);
        else Raylib.UnloadAudioStream(s.Stream);
    }

    private void StopEverything()
    {
        if (!ready) return;
        foreach (var s in playingStreams)
        {
            s.End();
            ParkStream(s);
        }
        // Cleared only after the loop, because removing streams while enumerating the list would
        // throw.
        playingStreams.Clear();
        foreach (var c in clips.Values)
        {
            if (!c.Valid) continue;
            for (int i = 0; i < c.Instances.Count; i++)
            {
                Raylib.StopSound(c.Instances[i]);
                c.Owners[i] = 0;
            }
        }
        voices.Clear();
    }

    private int NextHandle()
    {
        int h = nextHandle++;
        // Wraps to 1 before the counter can overflow, so handles stay positive; the highest one
        // given out is 2,147,483,646.
        if (nextHandle == int.MaxValue) nextHandle = 1;
        return h;
    }

    /// <summary>
    /// Exactly one of Sounds and Stream is set, which is why a voice without a stream may use
    /// Sounds unchecked; Instance means something only for sounds.
    /// </summary>
    private readonly record struct Voice(ClipSounds? Sounds, int Instance, LoopStream? Stream);
}
