/*
 * Checks that an AudioSource plays, restarts, overlaps and ends by game time alone, with no
 * backend attached. Make builds a world with one source holding a half-second clip, and Run
 * advances that world in fixed steps. The tests then compare IsPlaying, Time and the mixer's voice
 * count with the lengths of the clips.
 */
using Dunmarrow.Engine.Audio;

namespace Dunmarrow.Engine.Tests.Audio;

public class AudioSourceTests
{
    // Half a second at 1 kHz.
    private static readonly AudioClip Beep = new("beep", 1000, new float[500]);
    private static readonly AudioClip Blip = new("blip", 1000, new float[200]);

    /// <summary>
    /// The setup runs after the default clip is assigned, so a test can replace it, even with null.
    /// </summary>
    private static (World, AudioSource) Make(Action<AudioSource>? setup = null)
    {
        var world = new World();
        using var _ = world.Enter();
        var go = new GameObject("speaker");
        var source = go.AddComponent<AudioSource>();
        source.Clip = Beep;
        setup?.Invoke(source);
        return (world, source);
    }

    private static void Run(World world, float seconds, float dt = 0.05f)
    {
        // The small margin absorbs rounding in the summed floats. Without it a sum just under 0.45
        // could add a tenth step of 0.05 to the intended nine.
        for (float t = 0; t < seconds - 1e-4f; t += dt) world.Step(dt);
    }

    [Fact]
    public void A_source_plays_for_the_clip_length_of_game_time_with_no_device()
    {
        var (world, source) = Make();
        source.Play();
        Run(world, 0.45f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.45f, source.Time, 3);
        Run(world, 0.1f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.VoiceCount);
    }

    [Fact]
    public void Stop_ends_at_once_and_play_restarts_from_the_beginning()
    {
        var (world, source) = Make();
        source.Play();
        Run(world, 0.3f);
        source.Play();
        // Together 0.6 s have passed, more than the clip lasts, so the source still sounds only
        // because the second Play rewound it. It also replaced the first voice instead of adding
        // one.
        Run(world, 0.3f);
        Assert.True(source.IsPlaying);
        Assert.Equal(1, world.Audio.VoiceCount);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void One_shots_overlap_the_clip_and_each_other_and_stop_ends_them_all()
    {
        var (world, source) = Make();
        source.Play();
        source.PlayOneShot(Blip);
        Run(world, 0.1f);
        source.PlayOneShot(Blip, 0.5f);
        // The clip, the first blip with 0.1 s left, and the second blip.
        Assert.Equal(3, world.Audio.VoiceCount);
        Run(world, 0.5f);
        Assert.False(source.IsPlaying);

        source.PlayOneShot(Blip);
        Run(world, 0.1f);
        Assert.True(source.IsPlaying);
        // Time follows the source's clip only, so a one-shot on its own leaves it at 0 while
        // IsPlaying is true.
        Assert.Equal(0, source.Time);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void A_looping_source_plays_until_stopped()
    {
        var (world, source) = Make(s => s.Loop = true);
        source.Play();
        // Steps of 0.125 are exact in binary, so 24 of them end precisely on the sixth loop point;
        // rounding with 0.05 could leave Time just below the clip's end.
        Run(world, 3f, 0.125f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0f, source.Time, 3);
        source.Stop();
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Pitch_changes_how_long_a_clip_sounds()
    {
        var (world, source) = Make(s => s.Pitch = 2);
        source.Play();
        Run(world, 0.2f);
        Assert.True(source.IsPlaying);
        // The change applies to the rest of the clip: 0.2 s at pitch 2 covers 0.4 s, then 0.15 s
        // at 0.5 adds 0.075, giving 0.475. The last 0.05 s supplies the missing 0.025.
        source.Pitch = 0.5f;
        Run(world, 0.15f);
        Assert.True(source.IsPlaying);
        Assert.Equal(0.475f, source.Time, 3);
        Run(world, 0.05f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void Play_on_awake_starts_with_the_object_and_disabling_or_destroying_stops_it()
    {
        var (world, source) = Make();
        using (world.Enter())
        {
            var go = new GameObject("music");
            // The object is inactive while it is set up, so that the clip and PlayOnAwake are in
            // place when activation starts the sound.
            go.SetActive(false);
            var music = go.AddComponent<AudioSource>();
            music.Clip = Beep;
            music.PlayOnAwake = true;
            Assert.False(music.IsPlaying);
            go.SetActive(true);
            Assert.True(music.IsPlaying);
            go.SetActive(false);
            Assert.False(music.IsPlaying);
            // Play on an inactive object does nothing.
            music.Play();
            Assert.False(music.IsPlaying);
        }
        source.Play();
        using (world.Enter()) GameObject.Destroy(source.GameObject);
        world.Step(0.05f);
        Assert.False(source.IsPlaying);
        Assert.Equal(0, world.Audio.VoiceCount);
    }

    [Fact]
    public void Without_a_clip_nothing_plays_and_nothing_fails()
    {
        var (world, source) = Make(s => s.Clip = null);
        source.Play();
        source.PlayOneShot(null);
        Run(world, 0.1f);
        Assert.False(source.IsPlaying);
        Assert.Empty(world.Log.Lines);
    }
}
