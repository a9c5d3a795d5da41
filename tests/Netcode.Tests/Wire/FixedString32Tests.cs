/*
 * Checks the fixed-size text value from outside: a string is cut to a UTF-8 byte limit and must
 * then read the same through ToString, CopyTo and Length. A second test covers equality, hashing
 * and the empty default.
 */
using System.Text;

namespace Dunmarrow.Netcode.Tests.Wire;

public sealed class FixedString32Tests
{
    /// <summary>
    /// The digits row is 26 letters and 4 digits, 30 bytes, so its last digit goes. 25 letters and
    /// the emoji make 29 and fit; 26 letters and the emoji make 30.
    /// </summary>
    [Theory]
    [InlineData("", "")]
    [InlineData("Ghost", "Ghost")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ012", "ABCDEFGHIJKLMNOPQRSTUVWXYZ012")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ0123", "ABCDEFGHIJKLMNOPQRSTUVWXYZ012")]
    [InlineData("TEAM GREEN MVP : Commander Longname", "TEAM GREEN MVP : Commander Lo")]
    // 14 two-byte letters fill 28 bytes; the fifteenth would need 30, so it goes whole.
    [InlineData("ééééééééééééééé", "éééééééééééééé")]
    // A four-byte character (a surrogate pair) is never split.
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXY😀", "ABCDEFGHIJKLMNOPQRSTUVWXY😀")]
    [InlineData("ABCDEFGHIJKLMNOPQRSTUVWXYZ😀", "ABCDEFGHIJKLMNOPQRSTUVWXYZ")]
    public void Text_is_cut_to_the_whole_characters_that_fit_29_bytes(string text, string expected)
    {
        var fixedText = new FixedString32(text);

        Assert.Equal(expected, fixedText.ToString());
        // Capacity chars are enough, because UTF-8 text never has fewer bytes than UTF-16 chars.
        Span<char> chars = stackalloc char[FixedString32.Capacity];
        Assert.Equal(expected, new string(chars[..fixedText.CopyTo(chars)]));
        Assert.True(fixedText.Length <= FixedString32.Capacity);
        Assert.Equal(Encoding.UTF8.GetByteCount(expected), fixedText.Length);
    }

    [Fact]
    public void Equal_texts_are_equal_values()
    {
        FixedString32 a = "Viper", b = "Viper", c = "Vipers";
        Assert.Equal(a, b);
        Assert.NotEqual(a, c);
        Assert.Equal(a.GetHashCode(), b.GetHashCode());
        Assert.True(default(FixedString32).IsEmpty);
    }
}
