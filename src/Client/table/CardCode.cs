using System.Text.RegularExpressions;

namespace TexasHoldem.GameModes;

/// <summary>The server's two-character card codes: rank 2-9, T, J, Q, K, A, then suit c, d, h, s.</summary>
public static partial class CardCode
{
    [GeneratedRegex("^[2-9TJQKA][cdhs]$")]
    private static partial Regex Pattern();

    public static bool IsValid(string? code) => code != null && Pattern().IsMatch(code);
}
