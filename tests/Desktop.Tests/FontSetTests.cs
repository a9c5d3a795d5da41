/*
 * Checks accented Latin, Greek and Cyrillic names against FontSet.Codepoints.
 */
using Dunmarrow.Desktop.Ui;

namespace Dunmarrow.Desktop.Tests;

public class FontSetTests
{
    /// <summary>The atlases held Latin-1 only, so "Łukasz" drew as "?ukasz".</summary>
    [Theory]
    [InlineData("Zoë Brontë")]
    [InlineData("Łukasz Żółć")]
    [InlineData("Ștefan Țuțea")]
    [InlineData("Ελένη")]
    [InlineData("Дмитрий Ґонта")]
    public void The_fonts_hold_the_letters_of_names_outside_ascii(string name)
    {
        // Runes keep a surrogate pair as one code point, and collecting the missing ones makes a
        // failure list the letters themselves.
        var missing = name.EnumerateRunes().Where(r => !FontSet.Codepoints.Contains(r.Value)).Select(r => r.ToString());
        Assert.Empty(missing);
    }
}
