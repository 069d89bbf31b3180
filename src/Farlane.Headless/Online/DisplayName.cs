using System.Globalization;

namespace Farlane.Headless.Online;

/// <summary>
/// The name a player shows on the boards. The server checks it (length, characters), and the game before it
/// sends one; it is only ever stored as a query parameter and written out as a JSON string, so it stays text.
/// </summary>
public static class DisplayName
{
    public const int MaxLength = 24;

    /// <summary>Punctuation a name may hold besides letters, digits and single spaces.</summary>
    public const string Punctuation = "-_.'";

    /// <summary>Null when <paramref name="name"/> may be shown; else why not, in one line.</summary>
    public static string? Check(string name)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.Length == 0 || name.Length > MaxLength)
        {
            return $"the display name must be 1 to {MaxLength} characters long";
        }

        if (name[0] == ' ' || name[^1] == ' ' || name.Contains("  ", StringComparison.Ordinal))
        {
            return "the display name may not start or end with a space or hold two spaces in a row";
        }

        foreach (char c in name)
        {
            UnicodeCategory cat = char.GetUnicodeCategory(c);
            bool letter = cat is UnicodeCategory.UppercaseLetter or UnicodeCategory.LowercaseLetter or UnicodeCategory.TitlecaseLetter
                or UnicodeCategory.ModifierLetter or UnicodeCategory.OtherLetter or UnicodeCategory.NonSpacingMark or UnicodeCategory.SpacingCombiningMark;
            if (!letter && cat != UnicodeCategory.DecimalDigitNumber && c != ' ' && !Punctuation.Contains(c, StringComparison.Ordinal))
            {
                return $"the display name may hold letters, digits, spaces and {Punctuation} only, not '{Shown(c)}'";
            }
        }

        return null;
    }

    /// <summary>The name a key has before its player gives one.</summary>
    public static string Default(string playerId) => "Runner " + playerId[..6];

    private static string Shown(char c) => char.IsControl(c) || char.IsSurrogate(c) || char.GetUnicodeCategory(c) == UnicodeCategory.Format
        ? $"U+{(int)c:X4}"
        : c.ToString();
}
