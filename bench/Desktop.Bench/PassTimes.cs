using System.Diagnostics;
using System.Runtime.InteropServices;
using Dunmarrow.Desktop.Drawing;
using Raylib_cs;

namespace Dunmarrow.Desktop.Bench;

/// <summary>
/// Times each pass of the drawing: at every mark the batch is drawn and the GPU finished, so the time up
/// to a mark is what that pass costs on its own. Finishing between passes takes away the overlap of the
/// CPU and the rasteriser threads, so the sum is more than the frame measured without it. Beside the time,
/// the processor time the other threads (the software rasteriser's) spent on the pass.
/// </summary>
internal sealed class PassTimes
{
    [DllImport("libGL.so.1")]
    private static extern void glFinish();

    private readonly List<string> names = [];
    private readonly List<double[]> times = [];
    private readonly List<double[]> raster = [];
    private readonly int frames;
    private int frame = -1;
    private long last;
    private double lastOthers;

    public PassTimes(int frames) => this.frames = frames;

    /// <summary>Starts frame <paramref name="index"/>; marks before the first frame are not kept.</summary>
    public void Begin(int index)
    {
        frame = index;
        Rlgl.DrawRenderBatchActive();
        glFinish();
        last = Stopwatch.GetTimestamp();
        lastOthers = ThreadClock.ProcessMs() - ThreadClock.NowMs();
    }

    public void Mark(string pass)
    {
        Rlgl.DrawRenderBatchActive();
        MarkSwapped(pass);
    }

    /// <summary>The time since the last mark, with no flush (the buffer swap has done it).</summary>
    public void MarkSwapped(string pass)
    {
        glFinish();
        long now = Stopwatch.GetTimestamp();
        double others = ThreadClock.ProcessMs() - ThreadClock.NowMs();
        if (frame >= 0 && frame < frames)
        {
            int i = Slot(pass);
            times[i][frame] += (now - last) * 1e3 / Stopwatch.Frequency;
            raster[i][frame] += others - lastOthers;
        }
        last = now;
        lastOthers = others;
    }

    private int Slot(string pass)
    {
        int i = names.IndexOf(pass);
        if (i >= 0) return i;
        names.Add(pass);
        times.Add(new double[frames]);
        raster.Add(new double[frames]);
        return names.Count - 1;
    }

    public void Print()
    {
        double sum = 0, rasterSum = 0;
        Console.WriteLine("  pass (finished alone)     mean ms    p50 ms    p99 ms   rasteriser threads' processor ms (mean)");
        for (int i = 0; i < names.Count; i++)
        {
            var t = (double[])times[i].Clone();
            Array.Sort(t);
            double mean = t.Average(), r = raster[i].Average();
            sum += mean;
            rasterSum += r;
            Console.WriteLine($"  {names[i],-24} {mean,8:0.000}  {t[t.Length / 2],8:0.000}  {t[Math.Min(t.Length - 1, (int)(0.99 * t.Length))],8:0.000}   {r,8:0.000}");
        }
        Console.WriteLine($"  {"sum of means",-24} {sum,8:0.000}                       {rasterSum,8:0.000}");
    }

    public void Listen() => FrameMarks.Reached = Mark;

    /// <summary>What each camera draws, by sorting layer, kind and object name, with counts.</summary>
    public static void Census(Engine.World world)
    {
        var cameras = new List<Engine.Rendering.Camera>();
        Engine.Rendering.RenderScan.Collect(world, cameras);
        var queue = new Engine.Rendering.RenderQueue();
        foreach (var camera in cameras)
        {
            queue.Build(world, camera.CullingMask);
            Console.WriteLine($"  camera {camera.GameObject.Name} depth {camera.Depth} darkness {camera.DrawDarkness}: {queue.Count} renderers");
            var groups = new SortedDictionary<string, int>(StringComparer.Ordinal);
            for (int i = 0; i < queue.Count; i++)
            {
                var r = queue[i];
                string extra = r switch
                {
                    Engine.Rendering.ParticleEmitter p => $" particles {p.Particles.Length}",
                    Engine.Rendering.SpriteRenderer sp => $" {sp.Shape}",
                    Engine.Rendering.MeshRenderer m => m.IsLight ? " light" : "",
                    _ => "",
                };
                string key = $"{(int)r.SortingLayer:00} {r.SortingLayer,-10} {r.GetType().Name,-16} {(r.IsStatic ? "static " : "")}{r.GameObject.Name}{extra}";
                groups[key] = groups.GetValueOrDefault(key) + 1;
            }
            foreach (var (key, count) in groups) Console.WriteLine($"    {count,4} x {key}");
        }
    }
}
