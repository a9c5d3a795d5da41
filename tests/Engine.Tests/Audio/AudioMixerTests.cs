/*
 * Checks the mixer's volume arithmetic and what it asks of a sound device. Parameters are set in
 * decibels, and a bus's gain is the product of its own volume, its trims and the buses above it.
 * The later tests step a world, which moves voices along in game time, and then call Sync, which
 * turns the difference since the last Sync into calls on a RecordingBackend. Handles there count
 * up from 0 in the order voices start, and the expected strings rely on that.
 */
using Dunmarrow.Engine.Audio;

namespace Dunmarrow.Engine.Tests.Audio;

public class AudioMixerTests
{
    /// <summary>
    /// 300 samples at 1000 Hz last 0.3 s and the theme lasts 2 s; the step counts below are chosen
    /// around these lengths.
    /// </summary>
    private static readonly AudioClip Shot = new("shot", 1000, new float[300]);
    private static readonly AudioClip Theme = new("theme", 1000, new float[2000]);

    /// <summary>
    /// The gain is 10^(dB/20), so -20 dB gives 0.1. At -80 the formula alone would give 0.0001,
    /// which four decimals still tell apart from the exact 0 expected here.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f)]
    [InlineData(-6.0206f, 0.5f)]
    [InlineData(-20f, 0.1f)]
    [InlineData(-40f, 0.01f)]
    [InlineData(6.0206f, 2f)]
    [InlineData(-80f, 0f)]
    [InlineData(-200f, 0f)]
    public void Decibels_become_linear_gain_and_minus_eighty_is_silent(float decibels, float gain)
    {
        Assert.Equal(gain, AudioMixer.DbToLinear(decibels), 4);
        var mixer = new AudioMixer();
        mixer.SetFloat(AudioMixer.Sfx, decibels);
        Assert.Equal(gain, mixer.GroupVolume(AudioMixer.Sfx), 4);
        Assert.Equal(1f, mixer.GroupVolume(AudioMixer.Bgm));
    }

    [Fact]
    public void A_trim_multiplies_with_the_bus_volume_so_a_mute_and_a_level_never_undo_each_other()
    {
        var mixer = new AudioMixer();
        mixer.AddTrim(AudioMixer.Sfx, "SFXLevel");
        // Adding the same trim twice must count once: trim 0.5 times master 0.5 gives the 0.25
        // below, where a doubled trim would give 0.125.
        mixer.AddTrim(AudioMixer.Sfx, "SFXLevel");
        Assert.True(mixer.GetFloat("SFXLevel", out float unset));
        Assert.Equal(0f, unset);
        mixer.SetFloat("SFXLevel", -6.0206f);
        mixer.SetFloat(AudioMixer.Master, -6.0206f);
        Assert.Equal(0.25f, mixer.GroupVolume(AudioMixer.Sfx), 4);
        mixer.SetFloat(AudioMixer.Sfx, AudioMixer.SilentDb);
        Assert.Equal(0f, mixer.GroupVolume(AudioMixer.Sfx));
        // Lifting the mute returns to 0.25 and not 0.5, because the trim kept its own value while
        // the bus was silent.
        mixer.SetFloat(AudioMixer.Sfx, 0);
        Assert.Equal(0.25f, mixer.GroupVolume(AudioMixer.Sfx), 4);
        Assert.Equal(0.5f, mixer.GroupVolume(AudioMixer.Bgm), 4);
        Assert.Throws<InvalidOperationException>(() => mixer.AddTrim("Nowhere", "X"));
    }

    [Fact]
    public void Parameters_are_read_set_clamped_and_cleared_by_name()
    {
        var mixer = new AudioMixer();
        Assert.True(mixer.GetFloat("BGM", out var db));
        Assert.Equal(0f, db);
        Assert.False(mixer.GetFloat("Nothing", out _));
        Assert.True(mixer.SetFloat("BGM", -120f));
        mixer.GetFloat("BGM", out db);
        Assert.Equal(AudioMixer.SilentDb, db);
        // NaN is refused with false, whereas a value that is merely too low is accepted and
        // clamped to SilentDb.
        Assert.False(mixer.SetFloat("BGM", float.NaN));
        Assert.True(mixer.ClearFloat("BGM"));
        Assert.Equal(1f, mixer.GroupVolume("BGM"));

        mixer.AddGroup("Voice", "AnnouncerVol", parent: AudioMixer.Sfx);
        mixer.SetFloat("AnnouncerVol", -20f);
        mixer.SetFloat(AudioMixer.Master, -6.0206f);
        // The new bus has gain 0.1, its parent 1 and the master 0.5, which makes 0.05. An unknown
        // bus name still gets the master's 0.5.
        Assert.Equal(0.05f, mixer.GroupVolume("Voice"), 4);
        Assert.Equal(0.5f, mixer.GroupVolume("unknown bus"), 4);
    }

    [Fact]
    public void A_backend_hears_each_voice_once_at_source_times_bus_times_master_volume()
    {
        var world = new World();
        var backend = new RecordingBackend();
        AudioSource sfx, music;
        using (world.Enter())
        {
            sfx = new GameObject("gun").AddComponent<AudioSource>();
            sfx.Volume = 0.8f;
            music = new GameObject("music").AddComponent<AudioSource>();
            music.OutputGroup = AudioMixer.Bgm;
            music.Clip = Theme;
            music.Loop = true;
            music.Play();
            sfx.PlayOneShot(Shot, 0.5f);
        }
        world.Audio.SetFloat(AudioMixer.Master, -6.0206f);
        world.Step(0.1f);
        world.Audio.Sync(backend, world.Time);
        world.Step(0.1f);
        world.Audio.Sync(backend, world.Time);
        // The music plays at 1 × 1 × 0.5 and the shot at 0.8 × 0.5 × 0.5 = 0.2. The second Sync
        // adds nothing, since neither the voices nor their volumes changed.
        Assert.Equal(["start theme 0.5 1 loop", "start shot 0.2 1"], backend.Calls);

        backend.Calls.Clear();
        world.Audio.SetFloat(AudioMixer.Sfx, AudioMixer.SilentDb);
        using (world.Enter()) sfx.PlayOneShot(Shot);
        world.Step(0.1f);
        world.Audio.Sync(backend, world.Time);
        // After 0.3 s the first shot has run out and its handle 1 is stopped. The new shot is
        // started even though its bus is silent, so it can be heard once the bus opens.
        Assert.Equal(["stop 1", "start shot 0 1"], backend.Calls);

        backend.Calls.Clear();
        world.Audio.ClearFloat(AudioMixer.Master);
        world.Audio.ClearFloat(AudioMixer.Sfx);
        music.Stop();
        world.Audio.Sync(backend, world.Time);
        // No step is needed for a volume change to arrive. The stopped music gets only its stop,
        // not the new master volume, and the shot under handle 2 rises to its source's 0.8.
        Assert.Equal(["stop 0", "volume 2 0.8"], backend.Calls);
        Assert.Equal([2], backend.Playing);
    }

    [Fact]
    public void A_muted_bus_silences_its_sources_and_unmuting_brings_them_back_mid_play()
    {
        var world = new World();
        var backend = new RecordingBackend();
        AudioSource music;
        using (world.Enter())
        {
            music = new GameObject("music").AddComponent<AudioSource>();
            music.OutputGroup = AudioMixer.Bgm;
            music.Clip = Theme;
            music.Loop = true;
            music.Play();
        }
        world.Audio.SetFloat(AudioMixer.Bgm, AudioMixer.SilentDb);
        world.Step(0.1f);
        world.Audio.Sync(backend, world.Time);
        Assert.Equal(0f, backend.Volumes[0]);
        Assert.True(music.IsPlaying);
        world.Audio.SetFloat(AudioMixer.Bgm, 0);
        world.Audio.Sync(backend, world.Time);
        // The same handle carries the new volume. A restarted voice would have received handle 1
        // and left entry 0 at silence.
        Assert.Equal(1f, backend.Volumes[0]);
    }

    [Fact]
    public void A_voice_the_backend_cannot_play_is_not_retried_and_still_lasts_its_length()
    {
        var world = new World();
        var backend = new RecordingBackend { Refuse = true };
        AudioSource source;
        using (world.Enter())
        {
            source = new GameObject("s").AddComponent<AudioSource>();
            source.PlayOneShot(Shot);
        }
        for (int i = 0; i < 5; i++)
        {
            world.Step(0.05f);
            world.Audio.Sync(backend, world.Time);
        }
        // After 0.25 s of a 0.3 s clip there has been a single start request. Two more steps pass
        // the end, and no stop is sent for a voice that never got a handle.
        Assert.Single(backend.Calls);
        Assert.True(source.IsPlaying);
        for (int i = 0; i < 2; i++)
        {
            world.Step(0.05f);
            world.Audio.Sync(backend, world.Time);
        }
        Assert.False(source.IsPlaying);
        Assert.Single(backend.Calls);
    }

    [Fact]
    public void A_one_shot_with_no_source_outlives_the_object_that_caused_it()
    {
        var world = new World();
        using (world.Enter())
        {
            // The grenade only stands for the cause of the sound; the voice belongs to the mixer
            // and ends by its own length, between 0.1 s and 0.35 s.
            var grenade = new GameObject("grenade");
            world.Audio.PlayOneShot(Shot, world.Time, 0.7f);
            GameObject.Destroy(grenade);
        }
        world.Step(0.1f);
        Assert.Equal(1, world.Audio.VoiceCount);
        world.Step(0.25f);
        Assert.Equal(0, world.Audio.VoiceCount);
    }
}
