using System.Globalization;

namespace TexasHoldem.UI;

/// <summary>
/// What counts of a typed nickname: blanks and characters that draw nothing (zero-width spaces and joiners, the
/// word joiner, byte-order marks, soft hyphens, the Hangul and braille blanks) are trimmed from both ends, so a
/// name made only of them is empty.
/// </summary>
public static class NicknameText
{
    public static string Trim(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return string.Empty;
        }

        int start = 0, end = text.Length;
        while (start < end && DrawsNothing(text[start]))
        {
            start++;
        }

        while (end > start && DrawsNothing(text[end - 1]))
        {
            end--;
        }

        return text[start..end];
    }

    private static bool DrawsNothing(char c) =>
        char.IsWhiteSpace(c)
        || char.GetUnicodeCategory(c) is UnicodeCategory.Format or UnicodeCategory.Control
        || c is '\u115F' or '\u1160' or '\u3164' or '\uFFA0' or '\u2800' or '\u034F';
}
