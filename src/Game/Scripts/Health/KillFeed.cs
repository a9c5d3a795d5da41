using Dunmarrow.Engine.UI;
using Dunmarrow.Game.General;
using Dunmarrow.Netcode;

namespace Dunmarrow.Game.Health;

/// <summary>The kill-feed line every death writes, players' and bots' alike.</summary>
public static class KillFeed
{
    public const string Kill = "Kill";

    /// <summary>Colour name of a team in team matches; teams other than red and green keep the previous name.</summary>
    public static string TeamColorName(byte team, string previous) => team switch
    {
        1 => "red",
        2 => "green",
        _ => previous,
    };

    /// <summary>Room for any line: two names of at most 29 characters, a streak name and the markup.</summary>
    public const int MaxLineLength = 384;

    /// <summary>The feed's room made when the HUD is built: some sixty typical lines, and never fewer than sixteen, where the box shows about seven.</summary>
    public const int ReservedLength = 16 * MaxLineLength;

    /// <summary>A name longer than any that travels is cut here.</summary>
    public const int MaxNameLength = 64;

    /// <summary>
    /// One line, newline included. <paramref name="streakName"/> is the killer's streak name; it is shown
    /// only from a streak of 3 and, in team matches, only between different teams.
    /// </summary>
    public static string Line(byte gameMode, string killer, string victim, short streak, string streakName,
        string killerColor, string victimColor, bool sameTeam)
    {
        Span<char> line = stackalloc char[MaxLineLength + killer.Length + victim.Length + streakName.Length];
        return new string(line[..Write(line, gameMode, killer, victim, streak, streakName, killerColor, victimColor, sameTeam)]);
    }

    /// <summary>
    /// Writes the line of <see cref="Line"/> into <paramref name="into"/> and returns its length, so a
    /// death builds no string but the feed's new text; 0 when it does not fit.
    /// </summary>
    public static int Write(Span<char> into, byte gameMode, ReadOnlySpan<char> killer, ReadOnlySpan<char> victim, short streak,
        ReadOnlySpan<char> streakName, string killerColor, string victimColor, bool sameTeam)
    {
        // Names are data: markup in a name is shown as typed and a line break in one cannot start a line.
        Span<char> killerText = stackalloc char[Math.Min(killer.Length, MaxNameLength)];
        Span<char> victimText = stackalloc char[Math.Min(victim.Length, MaxNameLength)];
        RichText.Escape(killer[..killerText.Length], killerText);
        RichText.Escape(victim[..victimText.Length], victimText);
        return WriteEscaped(into, gameMode, killerText, victimText, streak, streakName, killerColor, victimColor, sameTeam);
    }

    private static int WriteEscaped(Span<char> into, byte gameMode, ReadOnlySpan<char> killer, ReadOnlySpan<char> victim, short streak,
        ReadOnlySpan<char> streakName, string killerColor, string victimColor, bool sameTeam)
    {
        int written;
        if (gameMode == 0)
        {
            _ = streak <= 2
                ? into.TryWrite($"<b><color=white>{killer}</color></b> {Kill} <b><color=red>{victim}</color></b>\n", out written)
                : into.TryWrite($"<b><color=white>{killer}</color> <color=yellow>({streakName})</color></b> {Kill} <b><color=red>{victim}</color></b>\n", out written);
            return written;
        }
        _ = streak <= 2 || sameTeam
            ? into.TryWrite($"<b><color={killerColor}>{killer}</color></b> <color=white>{Kill}</color> <b><color={victimColor}>{victim}</color></b>\n", out written)
            : into.TryWrite($"<b><color={killerColor}>{killer}</color> <color=yellow>({streakName})</color></b> <color=white>{Kill}</color> <b><color={victimColor}>{victim}</color></b>\n", out written);
        return written;
    }

    /// <summary>Puts a death's line on top of the feed. The names come as they travel and are written in place.</summary>
    public static void Show(Label? feed, byte gameMode, in FixedString32 killer, in FixedString32 victim, short streak,
        string killerColor, string victimColor, bool sameTeam)
    {
        if (feed is null) return;
        Span<char> killerName = stackalloc char[FixedString32.Capacity];
        Span<char> victimName = stackalloc char[FixedString32.Capacity];
        Span<char> streakName = stackalloc char[32];
        Span<char> line = stackalloc char[MaxLineLength];
        int length = Write(line, gameMode, killerName[..killer.CopyTo(killerName)], victimName[..victim.CopyTo(victimName)], streak,
            streakName[..StreakAnnouncer.KillStreak(streak, streakName)], killerColor, victimColor, sameTeam);
        Prepend(feed, line[..length]);
        FeedEvents.Tell(feed.World, (killer, victim, HasStreakTag(gameMode, streak, sameTeam) ? streak : (short)0), static k =>
            k.Item3 > 0 ? $"{k.killer} ({StreakAnnouncer.KillStreak(k.Item3)}) {Kill} {k.victim}" : $"{k.killer} {Kill} {k.victim}");
    }

    /// <summary>Puts a soldier's arrival on top of the feed.</summary>
    public static void ShowJoin(Label? feed, in FixedString32 name)
    {
        if (feed is null) return;
        Span<char> raw = stackalloc char[FixedString32.Capacity];
        Span<char> escaped = stackalloc char[FixedString32.Capacity];
        int n = name.CopyTo(raw);
        RichText.Escape(raw[..n], escaped);
        Span<char> line = stackalloc char[MaxLineLength];
        if (line.TryWrite($"<color=white><b>{escaped[..n]}</b> has joined!</color>\n", out int written)) Prepend(feed, line[..written]);
        FeedEvents.Tell(feed.World, name, static n => $"{n} has joined!");
    }

    /// <summary>
    /// Puts a line of <see cref="Write"/> on top of the feed, in the label's own characters: a death builds
    /// no string. Lines past the reserved room are dropped from the bottom; the feed's box shows a handful
    /// of the newest lines only, so a busy match never grows the label's buffer.
    /// </summary>
    public static void Prepend(Label? feed, ReadOnlySpan<char> line) => feed?.PrependLines(line, ReservedLength);

    /// <summary>Whether a line carries the streak tag, and so calls the announcer.</summary>
    public static bool HasStreakTag(byte gameMode, short streak, bool sameTeam) =>
        streak >= 3 && (gameMode == 0 || !sameTeam);

    /// <summary>Announcer slot of a tagged line: streaks 3 to 8 take slots 1 to 6, 9 and more slot 7.</summary>
    public static int AnnouncerSlot(short streak) => streak >= 9 ? 7 : streak - 2;
}
