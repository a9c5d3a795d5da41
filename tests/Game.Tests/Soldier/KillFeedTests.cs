/*
 * Checks the text of the kill feed: how a line is built from mode, names, colours and streak, how
 * lines stack in the label, when they clear, and what listeners are told. Most tests call KillFeed
 * directly on a label in a bare engine world, which must be entered before objects are created.
 * The clearing test uses a full SoldierMatch instead, since it needs time to pass on a running
 * phone. Expected feeds are put together from KillFeed.Line, whose exact output the first test
 * pins down.
 */
using Dunmarrow.Game.Health;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Tests.Soldier;

public class KillFeedTests
{
    /// <summary>
    /// In mode 0 the victim is red whatever colour is passed, and the tag appears at streak 3 but
    /// not at 2. In mode 1 both passed colours are used and the word Kill turns white. The last row
    /// has a streak of 5 and a name for it, yet gets no tag because killer and victim share a team.
    /// </summary>
    [Theory]
    [InlineData(0, 2, "", "white", "white", false,
        "<b><color=white>K</color></b> Kill <b><color=red>V</color></b>\n")]
    [InlineData(0, 3, "Killing Spree", "white", "white", false,
        "<b><color=white>K</color> <color=yellow>(Killing Spree)</color></b> Kill <b><color=red>V</color></b>\n")]
    [InlineData(0, 0, "", "white", "white", true,
        "<b><color=white>K</color></b> Kill <b><color=red>V</color></b>\n")]
    [InlineData(1, 2, "", "red", "green", false,
        "<b><color=red>K</color></b> <color=white>Kill</color> <b><color=green>V</color></b>\n")]
    [InlineData(1, 9, "Ownage x1", "green", "red", false,
        "<b><color=green>K</color> <color=yellow>(Ownage x1)</color></b> <color=white>Kill</color> <b><color=red>V</color></b>\n")]
    [InlineData(1, 5, "Mega Kill", "red", "red", true,
        "<b><color=red>K</color></b> <color=white>Kill</color> <b><color=red>V</color></b>\n")]
    public void Lines_follow_mode_streak_and_teams(byte mode, short streak, string name, string kc, string vc, bool sameTeam, string expected)
    {
        Assert.Equal(expected, KillFeed.Line(mode, "K", "V", streak, name, kc, vc, sameTeam));
        // Yellow occurs in the streak tag and nowhere else in these lines, so its presence in the
        // expected text tells what HasStreakTag must answer.
        Assert.Equal(expected.Contains("yellow", StringComparison.Ordinal), KillFeed.HasStreakTag(mode, streak, sameTeam));
    }

    [Theory]
    [InlineData(0, 2, false)]
    [InlineData(0, 4, false)]
    [InlineData(1, 11, false)]
    [InlineData(2, 11, true)]
    public void A_death_puts_its_line_on_top_of_the_feed_from_the_names_as_they_travel(byte mode, short streak, bool sameTeam)
    {
        var world = new Engine.World();
        using var _ = world.Enter();
        var feed = new Engine.GameObject("feed").AddComponent<Engine.UI.Label>();
        feed.Text = "older line\n";
        // One name has a letter outside ASCII and the other is 29 characters long, to try both
        // through the fixed-size string type.
        FixedString32 killer = "Zoë the Ambusher", victim = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012";
        KillFeed.Show(feed, mode, killer, victim, streak, "red", "green", sameTeam);
        // The names are read back from the fixed strings, so the expected line holds them as that
        // type keeps them. Show takes no streak name, so the expected one comes from the
        // announcer.
        string line = KillFeed.Line(mode, killer.ToString(), victim.ToString(), streak, General.StreakAnnouncer.KillStreak(streak), "red", "green", sameTeam);
        Assert.Equal(line + "older line\n", feed.Text);
    }

    [Fact]
    public void A_busy_feed_keeps_its_newest_lines_on_top_within_the_room_made_for_it()
    {
        var world = new Engine.World();
        using var _ = world.Enter();
        var feed = new Engine.GameObject("feed").AddComponent<Engine.UI.Label>();
        // The label must be given its room before lines arrive; the length check below measures
        // against the same constant.
        feed.Reserve(KillFeed.ReservedLength);
        var shown = new List<string>();
        for (short i = 0; i < 300; i++)
        {
            FixedString32 killer = $"Soldier <{i}>", victim = "ABCDEFGHIJKLMNOPQRSTUVWXYZ012";
            if (i % 5 == 0)
            {
                KillFeed.ShowJoin(feed, killer);
                // A join line is copied from the feed itself, up to and including its first line
                // break. For joins the test therefore checks order and wholeness later on, not
                // wording.
                shown.Insert(0, feed.Text[..(feed.Text.IndexOf('\n') + 1)]);
                continue;
            }
            KillFeed.Show(feed, (byte)(i % 2), killer, victim, (short)(i % 12), "red", "green", false);
            shown.Insert(0, KillFeed.Line((byte)(i % 2), killer.ToString(), victim.ToString(), (short)(i % 12),
                General.StreakAnnouncer.KillStreak((short)(i % 12)), "red", "green", false));
        }
        string text = feed.Text;
        // Old lines go whole, so making room can leave a gap, but no larger than one line of the
        // greatest length.
        Assert.InRange(text.Length, KillFeed.ReservedLength - KillFeed.MaxLineLength, KillFeed.ReservedLength);
        // Far more lines than the box shows, newest first, each whole.
        int lines = text.Count(c => c == '\n');
        Assert.True(lines >= 16, $"{lines} lines");
        // The list is newest first like the feed, so its first entries joined together must equal
        // the text exactly; a line cut in half or out of order would differ.
        Assert.Equal(string.Concat(shown.Take(lines)), text);
    }

    [Fact]
    public void A_full_feed_stays_while_lines_keep_coming_and_clears_seven_seconds_after_the_last()
    {
        using var match = new SoldierMatch();
        var feed = match.Host.Refs.BroadCastUI;
        FixedString32 killer = "Rook", victim = "Anvil";
        // With these names a line is 70 characters, so the 2 * ReservedLength / 64 calls below
        // write more than twice what the feed can hold.
        void Kill() => match.OnHost(() => KillFeed.Show(feed, 0, killer, victim, 0, "white", "white", false));
        // Full of one line again and again, the joins pushed out: from here each new line drops one as
        // long, so the length stays.
        for (int i = 0; i < 2 * KillFeed.ReservedLength / 64; i++) Kill();
        int full = feed.TextLength;
        for (int i = 0; i < 4; i++)
        {
            // Four gaps of two seconds less than the visible time add up to far more than that
            // time, so the feed survives only if each line restarts the wait. The length does not
            // change between lines, so it cannot serve as the sign of a new one.
            match.Phones.StepSeconds(Health.Health.FeedVisibleSeconds - 2);
            Kill();
            Assert.Equal(full, feed.TextLength);
        }
        // One second short of the limit the feed is still full; the two seconds after that carry
        // it one second past.
        match.Phones.StepSeconds(Health.Health.FeedVisibleSeconds - 1);
        Assert.Equal(full, feed.TextLength);
        match.Phones.StepSeconds(2);
        Assert.Equal(0, feed.TextLength);
    }

    [Fact]
    public void Listeners_hear_each_line_of_their_own_phone_as_plain_text_with_the_names_untouched()
    {
        var world = new Engine.World();
        var other = new Engine.World();
        var heard = new List<string>();
        var heardElsewhere = new List<string>();
        // Listeners belong to a world. The second world gets one too, and it must stay silent
        // while lines are shown in the first.
        FeedEvents.Of(world).LineAdded += heard.Add;
        FeedEvents.Of(other).LineAdded += heardElsewhere.Add;
        using var _ = world.Enter();
        var feed = new Engine.GameObject("feed").AddComponent<Engine.UI.Label>();

        KillFeed.ShowJoin(feed, "<b>Rook</b>");
        KillFeed.Show(feed, 0, "<b>Rook</b>", "Anvil", 3, "white", "white", false);
        KillFeed.Show(feed, 1, "Anvil", "Rook", 9, "red", "red", true);

        // The colour markup of the line is gone, but the tags typed into the name remain. The
        // third line has no streak name, as the kill was within one team.
        Assert.Equal(["<b>Rook</b> has joined!", "<b>Rook</b> (Killing Spree) Kill Anvil", "Anvil Kill Rook"], heard);
        Assert.Empty(heardElsewhere);
    }

    /// <summary>
    /// Team 1 gives red and team 2 green; 0 and 3 hand back the previous colour.
    /// </summary>
    [Theory]
    [InlineData(1, "white", "red")]
    [InlineData(2, "red", "green")]
    [InlineData(0, "green", "green")]
    [InlineData(3, "white", "white")]
    public void Team_colour_names_keep_the_previous_one_outside_red_and_green(byte team, string previous, string expected) =>
        Assert.Equal(expected, KillFeed.TeamColorName(team, previous));

    /// <summary>
    /// The slot is the streak less 2, held at 7: 9 gives 7, and so does 20.
    /// </summary>
    [Theory]
    [InlineData(3, 1)]
    [InlineData(8, 6)]
    [InlineData(9, 7)]
    [InlineData(20, 7)]
    public void Announcer_slots(short streak, int slot) => Assert.Equal(slot, KillFeed.AnnouncerSlot(streak));
}
