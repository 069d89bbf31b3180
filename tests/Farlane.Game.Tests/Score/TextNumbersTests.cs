/*
 * Checks how numbers become text for the game's widgets. Format returns a string, Write fills a
 * caller's span and returns the length used, Show puts the result into a Text, and WriteShown
 * gives the short form for saved figures. The two locale tests swap the current culture for the
 * one from Odd and put it back in a finally block, so a failed assertion cannot leak it into other
 * tests.
 */
using System.Globalization;
using Farlane.Engine;
using Farlane.Game.Common;

namespace Farlane.Game.Tests.Score;

public class TextNumbersTests
{
    /// <summary>A locale that writes numbers every way but the invariant one.</summary>
    private static CultureInfo Odd()
    {
        // InvariantCulture is read-only, and setting its separators would throw; the clone can be
        // changed.
        var c = (CultureInfo)CultureInfo.InvariantCulture.Clone();
        c.NumberFormat.NumberDecimalSeparator = ",";
        c.NumberFormat.NumberGroupSeparator = ".";
        c.NumberFormat.NegativeSign = "\u2212";
        // The positive sign appears in exponents, so a formatter that followed the locale would
        // give "1E#09" for 1e9f.
        c.NumberFormat.PositiveSign = "#";
        return c;
    }

    /// <summary>
    /// The text holds just enough digits to identify the float. 123456789f is stored as 123456792,
    /// which the eight digits 12345679 already single out, so a zero fills the ninth place. At ten
    /// whole digits the exponent form takes over, as in 1E+09.
    /// </summary>
    [Theory]
    [InlineData(0f, "0")]
    [InlineData(60f, "60")]
    [InlineData(2.5f, "2.5")]
    [InlineData(0.1f, "0.1")]
    [InlineData(-3.25f, "-3.25")]
    [InlineData(1234567f, "1234567")]
    [InlineData(123456789f, "123456790")]
    [InlineData(1e9f, "1E+09")]
    [InlineData(1e-5f, "1E-05")]
    public void FloatsTakeTheirShortestGeneralFormWhateverTheLocale(float value, string text)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = Odd();
            Assert.Equal(text, TextNumbers.Format(value));
            Span<char> buffer = stackalloc char[32];
            Assert.Equal(text, buffer[..TextNumbers.Write(value, buffer)].ToString());
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    /// <summary>
    /// int.MinValue is the edge case: its positive counterpart does not fit an int, so digits
    /// cannot be had by simply negating the value.
    /// </summary>
    [Theory]
    [InlineData(0, "0")]
    [InlineData(1234567, "1234567")]
    [InlineData(-42, "-42")]
    [InlineData(int.MinValue, "-2147483648")]
    public void IntegersArePlainDigitsWhateverTheLocale(int value, string text)
    {
        CultureInfo before = CultureInfo.CurrentCulture;
        try
        {
            CultureInfo.CurrentCulture = Odd();
            Assert.Equal(text, TextNumbers.Format(value));
            var t = new Runtime().NewEmptyScene().CreateObject("t").AddComponent<Text>();
            TextNumbers.Show(t, value);
            Assert.Equal(text, t.Value);
        }
        finally
        {
            CultureInfo.CurrentCulture = before;
        }
    }

    [Fact]
    public void ShowWritesTheNumberAndItsSuffixIntoTheWidgetOnlyWhenItChanges()
    {
        Text t = new Runtime().NewEmptyScene().CreateObject("t").AddComponent<Text>();
        TextNumbers.Show(t, 1500f, " m");
        Assert.Equal("1500 m", t.Value);
        // The value would read the same after a needless rewrite; an unchanged version shows that
        // the second call wrote nothing.
        int version = t.Version;
        TextNumbers.Show(t, 1500f, " m");
        Assert.Equal(version, t.Version);
        // A long case: 14 characters of number and two of suffix must all arrive.
        TextNumbers.Show(t, -3.4028235E+38f, " m");
        Assert.Equal("-3.4028235E+38 m", t.Value);
        TextNumbers.Show(null, 1f); // no widget set in the scene: nothing to show
    }
    /// <summary>
    /// A saved figure as the menus show it: one edited by hand below 0 or past millions still fits its box and reads
    /// as a number, cut down and never up; the usual figures show as they always have.
    /// </summary>
    [Theory]
    [InlineData(0.0, "0")]
    [InlineData(1973.0, "1973")]
    [InlineData(12.5, "12.5")]
    [InlineData(999_999.0, "999999")]
    [InlineData(-1.0, "0")]
    [InlineData((double)int.MinValue, "0")]
    [InlineData(double.NaN, "0")]
    [InlineData(1_000_000.0, "1M")]
    [InlineData(1_999_999.0, "1.9M")]
    [InlineData(999_999_999.0, "999.9M")]
    [InlineData((double)int.MaxValue, "2.1B")]
    [InlineData(5e12, "5T")]
    [InlineData(999.95e12, "999.9T")]
    [InlineData(1e15, TextNumbers.PastShortening)]
    [InlineData((double)float.MaxValue, TextNumbers.PastShortening)]
    [InlineData(double.PositiveInfinity, TextNumbers.PastShortening)]
    public void SavedFiguresShowClampedAndShortened(double value, string shown)
    {
        // Shortening cuts to one decimal: 1,999,999 is 1.999999 million and shows as 1.9M, where
        // rounding would claim 2M. A zero decimal is dropped, so 5e12 is 5T. NaN and negative
        // values give 0, and from 1e15 on the fixed PastShortening text stands in.
        Span<char> buffer = stackalloc char[16];
        Assert.Equal(shown, buffer[..TextNumbers.WriteShown(value, buffer)].ToString());
    }
}
