using Dunmarrow.Game.NetWork;

namespace Dunmarrow.Game.Tests.NetWork;

public class RoomCodeTests
{
    [Theory]
    [InlineData("192.168.1.5", "1HGE139")]
    [InlineData("0.0.0.0", "0")]
    [InlineData("255.255.255.255", "1Z141Z3")]
    [InlineData("127.0.0.1", "Z8KFLT")]
    [InlineData("10.0.0.1", "2RVXTT")]
    public void Address_and_code_convert_both_ways(string ip, string code)
    {
        Assert.Equal(code, RoomCode.Encode(ip));
        Assert.Equal(ip, RoomCode.Decode(code));
    }

    [Theory]
    [InlineData("1hge139", "192.168.1.5")]
    [InlineData("z8kflt", "127.0.0.1")]
    // One digit more than 32 bits can hold wraps to the low 32 bits.
    [InlineData("1HGE1390", "23.160.36.180")]
    // A character outside the alphabet counts as -1 and the arithmetic wraps.
    [InlineData("1-", "0.0.0.35")]
    [InlineData(" 1", "255.255.255.221")]
    public void Decoding_upper_cases_and_wraps_without_refusing(string code, string ip) =>
        Assert.Equal(ip, RoomCode.Decode(code));

    [Fact]
    public void Encoding_refuses_text_that_is_not_an_IPv4_address() =>
        Assert.Throws<FormatException>(() => RoomCode.Encode("::1"));
}
