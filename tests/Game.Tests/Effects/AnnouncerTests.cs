/*
 * Checks how a kill streak turns into a title, a voice slot and a sound. The first test maps
 * streak numbers alone; the others attach the whole effects setup and run one frame before they
 * use the announcer's source. One source plays the call-outs, so a new one replaces the last.
 */
using Dunmarrow.Engine;
using Dunmarrow.Engine.Audio;
using Dunmarrow.Game.General;
using Dunmarrow.Game.Scenes.Effects;

namespace Dunmarrow.Game.Tests.Effects;

public class AnnouncerTests
{
    /// <summary>
    /// Titles start at 3, and from 9 on the multiplier is the streak less 8: 12 gives x4, and 32767
    /// gives x32759.
    /// </summary>
    [Theory]
    [InlineData(-5, "", AnnouncerType.None)]
    [InlineData(0, "", AnnouncerType.None)]
    [InlineData(2, "", AnnouncerType.None)]
    [InlineData(3, "Killing Spree", AnnouncerType.KillingSpree)]
    [InlineData(4, "Dominating", AnnouncerType.Dominating)]
    [InlineData(5, "Mega Kill", AnnouncerType.Mega)]
    [InlineData(6, "Unstoppable", AnnouncerType.Unstoppable)]
    [InlineData(7, "Wicked Sick", AnnouncerType.WickedSick)]
    [InlineData(8, "Godlike", AnnouncerType.GodLike)]
    [InlineData(9, "Ownage x1", AnnouncerType.Ownage)]
    [InlineData(12, "Ownage x4", AnnouncerType.Ownage)]
    [InlineData(20, "Ownage x12", AnnouncerType.Ownage)]
    [InlineData(short.MaxValue, "Ownage x32759", AnnouncerType.Ownage)]
    public void A_streak_has_its_name_and_voice_slot(short streak, string name, AnnouncerType slot)
    {
        Assert.Equal(name, StreakAnnouncer.KillStreak(streak));
        Span<char> written = stackalloc char[32];
        // The call fills the buffer and returns the length. The slice views the same memory, so it
        // sees the text just written, and both overloads must agree.
        Assert.Equal(name, new string(written[..StreakAnnouncer.KillStreak(streak, written)]));
        using var scene = new EffectsScene();
        var announcer = new GameObject("a").AddComponent<AnnouncerManager>();
        Assert.Equal(slot, announcer.GetAnnouncerType(streak));
    }

    [Fact]
    public void A_new_call_out_cuts_off_the_one_before_and_plays_on_the_sound_effects_bus()
    {
        using var scene = new EffectsScene();
        var announcer = EffectsSetup.Attach().Announcer;
        scene.Run(1);
        var source = announcer.audioSource!;
        Assert.Equal(AudioMixer.Sfx, source.OutputGroup);
        Assert.Equal(9, announcer.clips.Count);
        for (int slot = 1; slot <= 7; slot++) Assert.Equal($"Announcer{slot}", announcer.clips[slot]!.Name);

        announcer.PlayAnnouncer(AnnouncerType.KillingSpree);
        scene.Run(5);
        announcer.PlayAnnouncer(AnnouncerType.GodLike);
        Assert.Same(announcer.clips[(int)AnnouncerType.GodLike], source.Clip);
        // A single voice shows that the first call-out was stopped, not mixed under the second.
        Assert.Equal(1, scene.World.Audio.VoiceCount);

        // The second runs to its own end.
        scene.RunSeconds(source.Clip!.Length - 0.1f);
        Assert.True(source.IsPlaying);
        // This goes from 0.1 s before the clip's end to 0.1 s after it.
        scene.RunSeconds(0.2f);
        Assert.False(source.IsPlaying);
    }

    [Fact]
    public void The_slot_without_a_voice_is_silent()
    {
        using var scene = new EffectsScene();
        var announcer = EffectsSetup.Attach().Announcer;
        scene.Run(1);
        announcer.PlayAnnouncer(AnnouncerType.Mega);
        // None does more than play nothing: it also silences the call-out started just before.
        announcer.PlayAnnouncer(AnnouncerType.None);
        Assert.False(announcer.audioSource!.IsPlaying);
    }
}
