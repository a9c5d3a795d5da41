/*
 * Runs three scenes, an empty world, many tweens and many looping voices, and prints the mean time
 * and bytes per frame of each. Report gives each scene a new world, warms it up and then times it,
 * so the empty world shows the base cost to hold the other two against. Frame does one step and,
 * for the audio scene, passes the voices on to a backend that plays nothing, so no sound device's
 * cost is in the figures.
 */
using System.Diagnostics;
using System.Numerics;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Engine.Tweening;

namespace Dunmarrow.Engine.Bench;

/// <summary>Cost and allocation per frame of running tweens and audio voices in steady state.</summary>
public static class TweenAudioBench
{
    private const int Frames = 3000;

    public static void Run()
    {
        Report("empty world", _ => { });
        Report("1000 endless tweens", world =>
        {
            for (int i = 0; i < 1000; i++)
            {
                var t = new GameObject($"o{i}").Transform;
                // Declared inside the loop, so each value tween's getter and setter share a
                // variable of their own.
                float v = 0;
                // Durations from 0.3 to 0.9 s and varied eases keep the tweens from all turning
                // round on the same frame. Loops of -1 keep them running through the whole
                // measure.
                if (i % 2 == 0) t.TweenScale(new Vector2(2), 0.3f + i % 7 * 0.1f).SetEase((Ease)(i % 15)).SetLoops(-1, LoopType.Yoyo);
                else Tween.To(t, () => v, x => v = x, 1f, 0.5f).SetLoops(-1).OnUpdate(() => { });
            }
        });
        Report("64 looping voices + backend", world =>
        {
            var clip = new AudioClip("loop", 1000, new float[1000]);
            for (int i = 0; i < 64; i++)
            {
                var s = new GameObject($"s{i}").AddComponent<AudioSource>();
                s.Clip = clip;
                s.Loop = true;
                s.OutputGroup = i % 2 == 0 ? AudioMixer.Sfx : AudioMixer.Bgm;
                s.Play();
            }
        }, sync: true);
    }

    private static void Report(string name, Action<World> setup, bool sync = false)
    {
        var world = new World();
        using (world.Enter()) setup(world);
        var backend = new NullBackend();
        // Warm-up, so that first-use allocations and most JIT work fall before the byte count is
        // read.
        for (int i = 0; i < 200; i++) Frame(world, backend, sync, i);
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        var sw = Stopwatch.StartNew();
        for (int i = 0; i < Frames; i++) Frame(world, backend, sync, i);
        sw.Stop();
        bytes = GC.GetAllocatedBytesForCurrentThread() - bytes;
        Console.WriteLine($"{name,-30} {sw.Elapsed.TotalMicroseconds / Frames,8:0.0} µs/frame {(double)bytes / Frames,8:0.0} B/frame");
    }

    private static void Frame(World world, NullBackend backend, bool sync, int i)
    {
        // Rock the mute switch now and then, so re-levelling is part of the measure.
        if (sync && i % 100 == 0) world.Audio.SetFloat(AudioMixer.Sfx, i % 200 == 0 ? AudioMixer.SilentDb : 0);
        // The step comes before the sync, so the backend is given the state of this frame.
        world.Step(1 / 60f);
        if (sync) world.Audio.Sync(backend, world.Time);
    }

    private sealed class NullBackend : IAudioBackend
    {
        private int next;
        /// <summary>
        /// Hands out 0, 1, 2 and so on, so each started voice has a handle of its own.
        /// </summary>
        public int Start(AudioClip clip, float volume, float pitch, bool loop) => next++;
        public void Stop(int handle) { }
        public void SetVolume(int handle, float volume) { }
        public void SetPitch(int handle, float pitch) { }
    }
}
