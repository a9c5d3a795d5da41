/*
 * Follows player names from the menu field to the places where others read them: the player
 * record, join announcements, kill feed and scoreboard. Two tests set up a SoldierMatch, bring the
 * soldiers face to face and shoot the host dead so that a kill line appears on all phones. The
 * solo test covers the byte limit on a typed name, and the last theory calls PlayerNames.Clean
 * directly. Feed checks rely on the newest line standing first.
 */
using System.Numerics;
using Dunmarrow.Engine;
using Dunmarrow.Engine.UI;
using Dunmarrow.Game.Player;
using Dunmarrow.Game.Tests.Soldier;
using Dunmarrow.Game.UI;
using HealthComponent = Dunmarrow.Game.Health.Health;

namespace Dunmarrow.Game.Tests.Match;

/// <summary>Names outside ASCII used to arrive with "?" for every such letter; they must travel whole.</summary>
public sealed class PlayerNameTests
{
    /// <summary>
    /// Both names hold letters that take two bytes in UTF-8; this one has 12 bytes for its 10
    /// characters.
    /// </summary>
    private const string Host = "Zoë Brontë";
    private const string Joiner = "Łukasz";

    [Fact]
    public void Names_outside_ascii_are_not_lost_in_the_record_the_joins_the_kill_feed_and_the_scoreboard()
    {
        using var match = new SoldierMatch(0, Host, Joiner);
        var lukasz = match.Joined[0];
        // The id picks Łukasz's soldier among those a phone holds; the host's has id 0.
        ulong lukaszId = match.ClientOf(lukasz);
        Assert.All(match.Phones.All, p =>
        {
            Assert.Equal(Host, match.Of<PlayerSetting>(p, 0).PlayerName.Value.ToString());
            Assert.Equal(Joiner, match.Of<PlayerSetting>(p, lukaszId).PlayerName.Value.ToString());
        });
        Assert.Contains($"<b>{Joiner}</b> has joined!", match.Host.Refs.BroadCastUI.Text, StringComparison.Ordinal);
        Assert.Contains($"<b>{Joiner}</b> has joined!", lukasz.Refs.BroadCastUI.Text, StringComparison.Ordinal);

        match.FaceOff();
        var victim = match.Of<HealthComponent>(match.Host, 0);
        var shoot = match.Of<PlayerShoot>(lukasz, lukaszId);
        // Stops at the kill, and after six shots at the latest, so a victim who survives fails the
        // assertion below instead of looping on.
        for (int i = 0; i < 6 && !victim.IsDead.Value; i++)
        {
            // Read anew for each shot, in case the victim has moved. The shot starts 0.6 to his
            // left and goes right: with him at (3, 2) it leaves from (2.4, 2).
            var target = victim.Transform.Position;
            match.On(lukasz, () => shoot.ShootRayV2CastServerRpc(target - new Vector2(0.6f, 0), Vector2.UnitX, 2.1f, lukasz.Net.LocalTime.TimeAsFloat));
            // Gives the shot time to reach the host and the result time to show before the next
            // pass tests IsDead.
            match.Phones.Step(4);
        }
        Assert.True(victim.IsDead.Value);
        match.Phones.Step(5);
        const string line = $"<b><color=white>{Joiner}</color></b> Kill <b><color=red>{Host}</color></b>\n";
        Assert.All(match.Phones.All, p => Assert.StartsWith(line, p.Refs.BroadCastUI.Text, StringComparison.Ordinal));

        match.On(lukasz, () => lukasz.Refs.ScoreboardButton.Click());
        // The rows appear some frames after the click, so their number is polled before the order
        // is compared.
        match.Phones.StepUntil(() => ScoreboardNames(lukasz).Count == 2, "scoreboard rows");
        // The killer ranks first, the dead host second.
        Assert.Equal([$"1 {Joiner}", $"2 {Host}"], ScoreboardNames(lukasz));
    }

    [Theory]
    [InlineData(Host, Host)]
    // 15 two-byte letters are 30 bytes: the name is cut to the 14 whole letters that fit in 29.
    [InlineData("ŁŁŁŁŁŁŁŁŁŁŁŁŁŁŁ", "ŁŁŁŁŁŁŁŁŁŁŁŁŁŁ")]
    public void A_solo_name_outside_ascii_is_not_lost_and_is_cut_on_whole_letters(string typed, string shown)
    {
        using var phones = new MatchPhones();
        var phone = phones.Add("solo");
        phone.Refs.NameUI.Text = typed;
        phone.Run(s => s.SoloHostStart());
        phones.StepUntil(() => phone.Net.LocalClient?.PlayerObject is not null, "own soldier spawned");
        using var _ = phone.World.Enter();
        Assert.Equal(shown, phone.Net.LocalClient!.PlayerObject!.GetComponent<PlayerSetting>()!.PlayerName.Value.ToString());
    }

    /// <summary>
    /// Returns rank and name as displayed, such as "1 Łukasz", in row order. The background is a
    /// child of the same canvas and is skipped, as are destroyed rows that may still be listed.
    /// </summary>
    private static List<string> ScoreboardNames(MatchPhone phone)
    {
        using var _ = phone.World.Enter();
        return [.. phone.Refs.ScoreboardContentCanvas.Transform.Children
            .Select(c => c.GameObject)
            .Where(row => row.Name != "Background" && !row.Destroyed)
            .Select(row => GlobalVelbrook.GetChildObject(row, "SB_Player")!.GetComponent<Label>()!.Text)];
    }

    [Fact]
    public void Markup_and_line_breaks_in_names_are_shown_as_typed_and_forge_no_feed_line()
    {
        // One name tries to enlarge the text, the other to start a feed line of its own that looks
        // like a kill.
        using var match = new SoldierMatch(0, "Anvil", "<size=60>HUGE", "Line1\nLine2 Kill Anvil");
        var huge = match.Joined[0];
        var forger = match.Joined[1];
        // The line break is dropped without a space in its place, which joins "Line1" and "Line2".
        Assert.Equal("Line1Line2 Kill Anvil", match.Of<PlayerSetting>(match.Host, match.ClientOf(forger)).PlayerName.Value.ToString());

        match.FaceOff();
        var victim = match.Of<HealthComponent>(match.Host, 0);
        var shoot = match.Of<PlayerShoot>(huge, match.ClientOf(huge));
        for (int i = 0; i < 6 && !victim.IsDead.Value; i++)
        {
            var target = victim.Transform.Position;
            match.On(huge, () => shoot.ShootRayV2CastServerRpc(target - new Vector2(0.6f, 0), Vector2.UnitX, 2.1f, huge.Net.LocalTime.TimeAsFloat));
            match.Phones.Step(4);
        }
        match.Phones.Step(5);
        Assert.All(match.Phones.All, p =>
        {
            var feed = p.Refs.BroadCastUI;
            // The name's markup is text: no run is sized by it, and the reader sees the name as typed.
            Assert.All(feed.Runs, r => Assert.Null(r.Size));
            var lines = feed.PlainText.Split('\n', StringSplitOptions.RemoveEmptyEntries);
            Assert.Equal("<size=60>HUGE Kill Anvil", lines[0]);
            // Compares whole lines, so the forger's harmless join line, which contains the same
            // words, does not trip it.
            Assert.DoesNotContain("Line2 Kill Anvil", lines);
        });
    }

    /// <summary>
    /// Control and invisible formatting characters vanish, outer spaces are trimmed, and a name
    /// with nothing left becomes DefaultName, while markup stays. In the last row 14 letters and
    /// the space fill 29 bytes, so the final letter is cut and the space it leaves at the end goes
    /// too.
    /// </summary>
    [Theory]
    [InlineData("Anvil", "Anvil")]
    [InlineData("  Anvil  ", "Anvil")]
    [InlineData("Line1\nLine2 Kill Anvil", "Line1Line2 Kill Anvil")]
    [InlineData("Tab\tBell\u0007Null\u0000", "TabBellNull")]
    [InlineData("\u202Eevil", "evil")]
    [InlineData("\r\n \u200B ", Dunmarrow.Game.NetWork.PlayerNames.DefaultName)]
    [InlineData("", Dunmarrow.Game.NetWork.PlayerNames.DefaultName)]
    [InlineData("<b>Bold</b>", "<b>Bold</b>")]
    [InlineData("ŁŁŁŁŁŁŁŁŁŁŁŁŁŁ Ł", "ŁŁŁŁŁŁŁŁŁŁŁŁŁŁ")]
    public void The_host_cleans_a_joining_name(string sent, string kept) => Assert.Equal(kept, Dunmarrow.Game.NetWork.PlayerNames.Clean(sent));
}
