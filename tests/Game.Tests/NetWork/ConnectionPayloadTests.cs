using System.Text;
using Dunmarrow.Game.NetWork;

namespace Dunmarrow.Game.Tests.NetWork;

public class ConnectionPayloadTests
{
    [Fact]
    public void Payload_is_compact_ascii_json_without_commas_in_the_name()
    {
        var bytes = ConnectionPayload.For("Sgt, Rock").ToBytes();
        Assert.Equal($"{{\"password\":\"{BuildInfo.BuildDate}\",\"playerName\":\"Sgt Rock\"}}", Encoding.ASCII.GetString(bytes));
    }

    [Fact]
    public void Non_ascii_letters_arrive_as_question_marks()
    {
        Assert.True(ConnectionPayload.TryParse(ConnectionPayload.For("Zoë").ToBytes(), out var read));
        Assert.Equal("Zo?", read.playerName);
    }

    [Theory]
    [InlineData("")]
    [InlineData("not json")]
    [InlineData("{\"password\":")]
    [InlineData("[]")]
    public void Unreadable_payloads_are_refused(string text) =>
        Assert.False(ConnectionPayload.TryParse(Encoding.ASCII.GetBytes(text), out _));
}
