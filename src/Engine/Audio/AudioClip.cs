namespace Dunmarrow.Engine.Audio;

/// <summary>A mono sound held as float samples in −1..1. Immutable, so one clip can serve every world.</summary>
public sealed class AudioClip
{
    private readonly float[] samples;

    /// <summary>Makes a clip from a copy of <paramref name="samples"/>.</summary>
    public AudioClip(string name, int sampleRate, ReadOnlySpan<float> samples)
        : this(samples.ToArray(), name, sampleRate) { }

    private AudioClip(float[] samples, string name, int sampleRate)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (sampleRate is < 1000 or > 192000) throw new ArgumentOutOfRangeException(nameof(sampleRate), sampleRate, "Sample rate must be 1000 to 192000 Hz.");
        Name = name;
        SampleRate = sampleRate;
        this.samples = samples;
        // Damaged input must not reach a sound device as NaN or beyond full scale.
        for (int i = 0; i < samples.Length; i++)
        {
            float s = samples[i];
            if (!float.IsFinite(s)) samples[i] = 0;
            else if (s > 1) samples[i] = 1;
            else if (s < -1) samples[i] = -1;
        }
    }

    /// <summary>Takes ownership of a freshly generated buffer without copying it.</summary>
    internal static AudioClip Wrap(string name, int sampleRate, float[] samples) => new(samples, name, sampleRate);

    /// <summary>Makes a clip from signed 16-bit samples.</summary>
    public static AudioClip FromPcm16(string name, int sampleRate, ReadOnlySpan<short> pcm)
    {
        var data = new float[pcm.Length];
        for (int i = 0; i < pcm.Length; i++) data[i] = pcm[i] / 32768f;
        return new AudioClip(data, name, sampleRate);
    }

    public string Name { get; }
    public int SampleRate { get; }
    public int SampleCount => samples.Length;

    /// <summary>Length in seconds at normal pitch.</summary>
    public float Length => (float)samples.Length / SampleRate;

    public ReadOnlySpan<float> Samples => samples;

    /// <summary>Writes the samples as signed 16-bit values into <paramref name="destination"/> (at most its length).</summary>
    public void CopyToPcm16(Span<short> destination, int startSample = 0)
    {
        int n = Math.Min(destination.Length, samples.Length - startSample);
        for (int i = 0; i < n; i++) destination[i] = (short)MathF.Round(samples[startSample + i] * 32767f);
    }

    public short[] ToPcm16()
    {
        var pcm = new short[samples.Length];
        CopyToPcm16(pcm);
        return pcm;
    }

    public override string ToString() => $"{Name} ({Length:0.###} s)";
}
