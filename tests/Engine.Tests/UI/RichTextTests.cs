/*
 * Specifies the markup language by example: which tags style text, which stay visible, and how
 * line breaks are read. Parsed runs are flattened to one string so that a whole result fits in a
 * test case. Strip and Escape are then held to the same rules, escaped text having to survive both
 * parsing and stripping.
 */
using Dunmarrow.Engine.UI;

namespace Dunmarrow.Engine.Tests.UI;

public class RichTextTests
{
    /// <summary>Runs written compactly: text|colour|b|size, a line break as "/".</summary>
    private static string Describe(string markup) => string.Join("; ", RichText.Parse(markup).Select(r =>
        r.IsLineBreak ? "/" : $"{r.Text}|{(r.Color is { } c ? $"{c.R8:X2}{c.G8:X2}{c.B8:X2}{c.A8:X2}" : "-")}|{(r.Bold ? "b" : "-")}|{r.Size?.ToString(System.Globalization.CultureInfo.InvariantCulture) ?? "-"}"));

    /// <summary>
    /// Closing a tag returns to the value around it, so sizes go 20, 40, 20, and a tag left open
    /// lasts to the end. A tag with an unknown name or value stays as text. A stray closing tag
    /// disappears but still ends the run, giving x and y apart. "\r\n" is one break, not two.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|-|-|-")]
    [InlineData("<color=lime>+12</color> pts", "+12|00FF00FF|-|-;  pts|-|-|-")]
    [InlineData("<b>A<color=red>B</color>C</b>", "A|-|b|-; B|FF0000FF|b|-; C|-|b|-")]
    [InlineData("<color=#FF8000>x</color>", "x|FF8000FF|-|-")]
    [InlineData("<color=#11223344>x</color>", "x|11223344|-|-")]
    [InlineData("<size=20>s<size=40>S</size>s</size>", "s|-|-|20; S|-|-|40; s|-|-|20")]
    [InlineData("<COLOR=Yellow>x", "x|FFFF00FF|-|-")]
    [InlineData("a\r\nb\nc\rd", "a|-|-|-; /; b|-|-|-; /; c|-|-|-; /; d|-|-|-")]
    [InlineData("<i>x</i>", "<i>x</i>|-|-|-")]
    [InlineData("<color=nosuch>x", "<color=nosuch>x|-|-|-")]
    [InlineData("1 < 2 > 0", "1 < 2 > 0|-|-|-")]
    [InlineData("<<b>x", "<|-|-|-; x|-|b|-")]
    [InlineData("x</b></color>y", "x|-|-|-; y|-|-|-")]
    [InlineData("<size=abc>x", "<size=abc>x|-|-|-")]
    [InlineData("\r\n\r\n", "/; /")]
    [InlineData("<b>#1 <noparse><color=red>x</b></noparse></b>!", "#1 <color=red>x</b>|-|b|-; !|-|-|-")]
    public void Parse_splits_styled_runs_and_line_breaks(string markup, string expected) =>
        Assert.Equal(expected, Describe(markup));

    /// <summary>
    /// Only tags the parser knows are taken out, and "\r\n" becomes a single "\n".
    /// </summary>
    [Theory]
    [InlineData("<color=red>12</color>:<color=lime>9</color>", "12:9")]
    [InlineData("<b>Quit Game?</b>", "Quit Game?")]
    [InlineData("<b>Sign out?</b>\r\n\r\n<color=red><b>Note</b></color> : reload", "Sign out?\n\nNote : reload")]
    [InlineData("a <tag> b", "a <tag> b")]
    public void Strip_leaves_what_a_reader_sees(string markup, string expected) =>
        Assert.Equal(expected, RichText.Strip(markup));

    [Theory]
    [InlineData("Marrow", "Marrow")]
    [InlineData("<color=red>Boss</color>", "<color=red>Boss</color>")]
    public void A_name_put_into_markup_is_shown_as_typed_without_a_way_out(string name, string shown) =>
        Assert.Equal("[" + shown + "]", RichText.Strip("<color=lime>[" + RichText.Escape(name) + "]</color>"));

    /// <summary>
    /// The typed "&lt;/b&gt;" must not end the bold opened before it, so "in &lt;/b&gt;out" stays
    /// one bold run.
    /// </summary>
    [Theory]
    [InlineData("<size=60>HUGE", "<b>x</b> ", "x|-|b|-;  <size=60>HUGE|-|-|-")]
    [InlineData("</b>out", "<b>in ", "in </b>out|-|b|-")]
    [InlineData("Line1\nLine2", "", "Line1 Line2|-|-|-")]
    [InlineData("plain", "", "plain|-|-|-")]
    public void Escaped_text_is_shown_as_typed_and_neither_styles_nor_breaks_what_is_around_it(string typed, string before, string expected)
    {
        Assert.Equal(expected, Describe(before + RichText.Escape(typed)));
        // A typed line break turns into a space, so the text expected back has the same
        // replacement.
        Assert.Equal(typed.Replace('\n', ' '), RichText.Strip(RichText.Escape(typed)));
    }
}
