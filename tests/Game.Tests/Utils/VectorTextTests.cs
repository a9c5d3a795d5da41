/*
 * Checks that VectorHelper.Text gives the same string as Vector2.ToString() for small, large and
 * non-finite components under differing cultures.
 */
using System.Globalization;
using System.Numerics;

namespace Dunmarrow.Game.Tests.Utils;

public class VectorTextTests
{
    [Theory]
    [InlineData(0f, 0f, "")]
    [InlineData(-3.25f, 17.123457f, "")]
    [InlineData(1e-7f, -123456.79f, "de-DE")]
    [InlineData(float.NaN, float.PositiveInfinity, "fr-FR")]
    public void The_readout_is_the_vector_own_text_form(float x, float y, string culture)
    {
        var before = CultureInfo.CurrentCulture;
        try
        {
            // The culture decides the decimal separator, so the finally block must restore it or
            // later tests on this thread would inherit it.
            CultureInfo.CurrentCulture = culture == "" ? CultureInfo.InvariantCulture : new CultureInfo(culture);
            var v = new Vector2(x, y);
            Assert.Equal(v.ToString(), VectorHelper.Text(v));
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }
}
