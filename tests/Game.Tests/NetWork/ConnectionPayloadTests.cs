/*
 * Pins the bytes in which a player's name and build code travel to a host. ConnectionPayload.For
 * takes the name, ToBytes writes JSON and TryParse reads it back, answering false for input it
 * cannot use. The tests fix the exact text, then the round trip, then the refusals.
 */
using System.Text;
using Dunmarrow.Game.NetWork;

namespace Dunmarrow.Game.Tests.NetWork;

public class ConnectionPayloadTests
{
    [Fact]
    public void Payload_is_compact_ascii_json_without_commas_in_the_name()
    {
        var bytes = ConnectionPayload.For("Sgt, Rock").ToBytes();
        // The exact text also fixes the field order and the lack of spaces. The comma is dropped
        // and not replaced: "Sgt, Rock" becomes "Sgt Rock".
        Assert.Equal($"{{\"password\":\"{BuildInfo.BuildDate}\",\"playerName\":\"Sgt Rock\"}}", Encoding.ASCII.GetString(bytes));
    }

    [Theory]
    [InlineData("Zoë Brontë")]
    [InlineData("Łukasz")]
    [InlineData("Дмитрий 🙂")]
    [InlineData("<b>Rook</b> & \"Co\"")]
    public void Names_outside_ascii_are_not_lost_the_payload_stays_ascii_and_reads_back_whole(string name)
    {
        var bytes = ConnectionPayload.For(name).ToBytes();
        // 0x20 to 0x7E is printable ASCII, so the "Ł" of "Łukasz" has to travel escaped.
        Assert.All(bytes, b => Assert.InRange(b, (byte)0x20, (byte)0x7E));
        Assert.True(ConnectionPayload.TryParse(bytes, out var read));
        Assert.Equal(name, read.playerName);
        Assert.Equal(BuildInfo.BuildDate, read.password);
    }

    [Fact]
    public void A_payload_of_an_older_copy_with_question_marks_still_reads()
    {
        var old = Encoding.ASCII.GetBytes($"{{\"password\":\"{BuildInfo.BuildDate}\",\"playerName\":\"Zo? Bront?\"}}");
        Assert.True(ConnectionPayload.TryParse(old, out var read));
        Assert.Equal("Zo? Bront?", read.playerName);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"password\":")]
    [InlineData("[]")]
    public void Unreadable_payloads_are_refused(string text) =>
        Assert.False(ConnectionPayload.TryParse(Encoding.ASCII.GetBytes(text), out _));
}
