using System.Globalization;
using Farlane.Engine;

namespace Farlane.Game.Common;

/// <summary>
/// How numbers are written into text widgets: a float in its shortest general decimal form (a whole value
/// shows no decimal point), an integer as plain digits, always in the invariant culture so that the
/// player's locale never turns 0.5 into "0,5". The <c>Show</c> forms write into the widget's own buffer
/// and make no string, for numbers that change every frame.
/// </summary>
public static class TextNumbers
{
    // Longer than any float or int in its general form ("-3.4028235E+38" is 14), with room for a short suffix.
    private const int BufferLength = 48;

    public static string Format(float value) => value.ToString(CultureInfo.InvariantCulture);

    public static string Format(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Writes the float's text into <paramref name="destination"/>; returns the characters written (0 when it does not fit).</summary>
    public static int Write(float value, Span<char> destination) => WriteInvariant(value, destination);

    public static int Write(int value, Span<char> destination) => WriteInvariant(value, destination);

    /// <summary>Shows the float, followed by <paramref name="suffix"/> (such as " m"), without making a string.</summary>
    public static void Show(Text? text, float value, string suffix = "") => ShowInvariant(text, value, suffix);

    /// <summary>Shows the integer, followed by <paramref name="suffix"/>, without making a string.</summary>
    public static void Show(Text? text, int value, string suffix = "") => ShowInvariant(text, value, suffix);

    /// <summary>The largest saved figure (coins, a best score) shown in full; a larger one is shortened ("2.1B").</summary>
    public const double ShownInFull = 999_999;

    /// <summary>What a figure past every shortening shows: it still reads as a number, and fits where "999.9T" does.</summary>
    public const string PastShortening = "999T+";

    private static readonly (double Unit, char Letter)[] Shortenings = { (1e12, 'T'), (1e9, 'B'), (1e6, 'M') };

    /// <summary>
    /// Writes a saved figure as the menus show it, so that one edited by hand still fits its box and reads as a
    /// number: below 0 (or no number) as 0, up to <see cref="ShownInFull"/> as <see cref="Write(float, Span{char})"/>
    /// does, above it in millions, billions or trillions to one decimal, cut down, never up ("2147483647" is "2.1B").
    /// The value itself is not changed. Returns the characters written.
    /// </summary>
    public static int WriteShown(double value, Span<char> destination)
    {
        if (!(value > 0))
        {
            destination[0] = '0';
            return 1;
        }

        if (value <= ShownInFull)
        {
            return Write((float)value, destination);
        }

        // A thousand trillions and more (up to a float's 3.4E+38, or no end at all).
        if (value >= 1000 * Shortenings[0].Unit)
        {
            PastShortening.AsSpan().CopyTo(destination);
            return PastShortening.Length;
        }

        foreach ((double unit, char letter) in Shortenings)
        {
            if (value >= unit)
            {
                long tenths = Math.Min((long)Math.Floor(value / unit * 10.0), 9999);
                int n = WriteInvariant(tenths / 10, destination);
                if (tenths % 10 != 0)
                {
                    destination[n++] = '.';
                    destination[n++] = (char)('0' + (int)(tenths % 10));
                }

                destination[n++] = letter;
                return n;
            }
        }

        return Write((float)value, destination);
    }

    /// <summary>A saved figure as <see cref="WriteShown"/> writes it, as a string (for a line that changes seldom).</summary>
    public static string FormatShown(double value)
    {
        Span<char> buffer = stackalloc char[BufferLength];
        return new string(buffer[..WriteShown(value, buffer)]);
    }

    /// <summary>Shows a saved figure as <see cref="WriteShown"/> writes it, without making a string.</summary>
    public static void ShowShown(Text? text, double value)
    {
        if (text == null)
        {
            return;
        }

        Span<char> buffer = stackalloc char[BufferLength];
        text.SetChars(buffer[..WriteShown(value, buffer)]);
    }

    private static int WriteInvariant<T>(T value, Span<char> destination)
        where T : ISpanFormattable =>
        value.TryFormat(destination, out int n, default, CultureInfo.InvariantCulture) ? n : 0;

    private static void ShowInvariant<T>(Text? text, T value, string suffix)
        where T : ISpanFormattable
    {
        if (text == null)
        {
            return;
        }

        Span<char> buffer = stackalloc char[BufferLength];
        int n = WriteInvariant(value, buffer);
        int m = Math.Min(suffix.Length, buffer.Length - n);
        suffix.AsSpan(0, m).CopyTo(buffer[n..]);
        text.SetChars(buffer[..(n + m)]);
    }
}
