/*
 * Checks the synthesised sounds for length, loudness, repeatability, naming and clean looping.
 * SoundBank.Get returns a cached clip by name, while Generate builds a new one, which lets the two
 * be compared. The helpers at the end measure loudness and peak from the raw samples, and the
 * table supplies the limits for each sound.
 */
using Dunmarrow.Engine.Audio;
using Dunmarrow.Game.Content.Audio;

namespace Dunmarrow.Game.Tests.Content;

public class SoundBankTests
{
    // Name, shortest and longest length in seconds, quietest acceptable loudness (RMS).
    public static TheoryData<string, float, float, float> Sounds => new()
    {
        { "Rifle", 0.3f, 0.5f, 0.05f },
        { "Sniper", 0.8f, 1.5f, 0.05f },
        { "Reload", 0.4f, 1f, 0.02f },
        { "DryFire", 0.05f, 0.2f, 0.02f },
        { "Switch", 0.1f, 0.4f, 0.02f },
        { "Hit", 0.1f, 0.4f, 0.05f },
        { "Footstep0", 0.05f, 0.25f, 0.02f },
        { "Footstep3", 0.05f, 0.25f, 0.02f },
        { "WalkLoop", 1f, 3f, 0.01f },
        { "RunLoop", 0.6f, 2f, 0.01f },
        { "Explosion", 1.5f, 3f, 0.05f },
        { "Throw", 0.2f, 0.6f, 0.03f },
        { "MinePlace", 0.3f, 0.8f, 0.02f },
        { "Click", 0.03f, 0.12f, 0.03f },
        { "Announcer1", 1f, 3f, 0.05f },
        { "Announcer7", 1f, 3f, 0.05f },
        { "DeathA", 0.8f, 2f, 0.05f },
        { "DeathB", 0.3f, 1f, 0.03f },
        { "MenuMusic", 12f, 40f, 0.03f },
    };

    [Theory]
    [MemberData(nameof(Sounds))]
    public void Each_sound_has_its_length_is_audible_and_stays_within_full_scale(string name, float shortest, float longest, float quietest)
    {
        var clip = SoundBank.Get(name);
        Assert.Equal((name, SoundBank.SampleRate), (clip.Name, clip.SampleRate));
        Assert.InRange(clip.Length, shortest, longest);
        // The upper limit of 0.5 keeps a clip from being a wall of noise: even a full-scale sine,
        // at about 0.71, would fail.
        Assert.InRange(Rms(clip.Samples), quietest, 0.5f);
        Assert.InRange(Peak(clip.Samples), 0.3f, 1f);
        Assert.Same(clip, SoundBank.Get(name));
    }

    [Theory]
    [InlineData("Rifle")]
    [InlineData("Announcer4")]
    [InlineData("MenuMusic")]
    public void Synthesis_is_deterministic(string name)
    {
        var fresh = SoundBank.Generate(name);
        var cached = SoundBank.Get(name);
        Assert.NotSame(fresh, cached);
        // Samples must match exactly, without tolerance, so any unseeded noise in the synthesis
        // fails here.
        Assert.True(fresh.Samples.SequenceEqual(cached.Samples));
    }

    [Fact]
    public void Every_listed_name_and_slot_makes_a_distinct_sound()
    {
        var clips = SoundBank.Names.Select(SoundBank.Get).ToList();
        Assert.Equal(clips.Count, clips.Select(c => c.Name).Distinct().Count());
        for (int slot = 0; slot < 8; slot++) Assert.Same(SoundBank.Get($"Announcer{slot}"), SoundBank.Announcer(slot));
        // Different lengths show that two slots hold different recordings, not one clip under two
        // names.
        Assert.NotEqual(SoundBank.Announcer(1).SampleCount, SoundBank.Announcer(2).SampleCount);
        Assert.Throws<ArgumentOutOfRangeException>(() => SoundBank.Announcer(8));
        Assert.Throws<ArgumentException>(() => SoundBank.Get("Announcer9"));
        Assert.Throws<ArgumentException>(() => SoundBank.Get("Trumpet"));
        // Footstep numbers wrap round instead of throwing as announcer slots do: 5 gives the same
        // clip as 1.
        Assert.Same(SoundBank.Footstep(1), SoundBank.Footstep(5));
    }

    [Theory]
    [InlineData("MenuMusic")]
    [InlineData("WalkLoop")]
    [InlineData("RunLoop")]
    public void Loops_join_without_a_jump(string name)
    {
        var s = SoundBank.Get(name).Samples;
        // The step across the seam is no larger than the steps inside the clip.
        float seam = MathF.Abs(s[0] - s[^1]);
        // Looped playback goes from the last sample straight to the first. The limit is half the
        // largest inner step plus 0.001, so a largest step of 0.1 allows a seam of 0.051.
        float largest = 0;
        for (int i = 1; i < s.Length; i++) largest = MathF.Max(largest, MathF.Abs(s[i] - s[i - 1]));
        Assert.True(seam <= largest * 0.5f + 1e-3f, $"seam {seam}, largest step {largest}");
    }

    private static float Rms(ReadOnlySpan<float> s)
    {
        // Summed in double, because a float total would lose small squares over the many samples
        // of a long clip.
        double sum = 0;
        foreach (float x in s) sum += x * x;
        return (float)Math.Sqrt(sum / s.Length);
    }

    private static float Peak(ReadOnlySpan<float> s)
    {
        float max = 0;
        // Absolute values make a deep negative swing count as much as a positive one.
        foreach (float x in s) max = MathF.Max(max, MathF.Abs(x));
        return max;
    }
}
