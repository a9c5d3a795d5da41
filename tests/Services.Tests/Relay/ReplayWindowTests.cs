using Dunmarrow.Contracts.Relay;

namespace Dunmarrow.Services.Tests.Relay;

public sealed class ReplayWindowTests
{
    [Theory]
    [InlineData("5", "T")]
    [InlineData("5 5", "TF")]
    [InlineData("5 6 7 6", "TTTF")]
    [InlineData("10 8 9 8 10", "TTTFF")]                  // late arrivals within the window count once
    [InlineData("2000 977 976", "TTF")]                   // 1023 behind is the oldest still taken
    [InlineData("5 1100 5 77", "TTFT")]                   // a jump forgets what fell out, refuses what is now too old
    [InlineData("5 6000 5000 4977 4976", "TTTTF")]        // a jump past the whole window starts it afresh
    [InlineData("0 18446744073709551615 0", "TTF")]
    public void Each_sequence_number_is_taken_once_and_only_within_the_window(string sequences, string expected)
    {
        var window = new ReplayWindow();
        var taken = sequences.Split(' ').Select(s => window.TryAccept(ulong.Parse(s, System.Globalization.CultureInfo.InvariantCulture)) ? 'T' : 'F');
        Assert.Equal(expected, string.Concat(taken));
    }
}
