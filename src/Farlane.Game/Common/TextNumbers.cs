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
