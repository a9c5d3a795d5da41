using Dunmarrow.Engine.Audio;
using Raylib_cs;

namespace Dunmarrow.Desktop.Audio;

/// <summary>A looping clip fed to the device in chunks, wrapping at the clip's end so the loop has no gap.</summary>
internal sealed unsafe class LoopStream(AudioStream stream, int sampleRate, int chunkFrames)
{
    private readonly short[] chunk = new short[chunkFrames];
    private AudioClip? clip;
    private int position;

    public AudioStream Stream { get; } = stream;
    public int SampleRate { get; } = sampleRate;
    public int Handle { get; private set; }

    public void Begin(AudioClip loop, int handle, float volume, float pitch)
    {
        clip = loop;
        position = 0;
        Handle = handle;
        Feed();
        Raylib.SetAudioStreamVolume(Stream, volume);
        Raylib.SetAudioStreamPitch(Stream, pitch);
        Raylib.PlayAudioStream(Stream);
    }

    /// <summary>Refills whichever of the stream's two buffers the device has finished with.</summary>
    public void Feed()
    {
        if (clip is null) return;
        for (int k = 0; k < 2 && Raylib.IsAudioStreamProcessed(Stream); k++)
        {
            FillChunk(clip);
            fixed (short* p = chunk) Raylib.UpdateAudioStream(Stream, p, chunk.Length);
        }
    }

    public void End()
    {
        Raylib.StopAudioStream(Stream);
        clip = null;
        Handle = 0;
    }

    private void FillChunk(AudioClip loop)
    {
        int filled = 0;
        while (filled < chunk.Length)
        {
            int n = Math.Min(chunk.Length - filled, loop.SampleCount - position);
            loop.CopyToPcm16(chunk.AsSpan(filled, n), position);
            filled += n;
            position += n;
            if (position >= loop.SampleCount) position = 0;
        }
    }
}
