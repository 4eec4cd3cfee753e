using Engine;
using Engine.Graphics;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// One card of the deck as a data asset, stored in the asset store under its two-character code (rank then
/// suit, "As", "Td", "7c"). Only the 52 codes of the deck are card names: any other text from the server is
/// never looked up, so it can never name another asset or a file.
/// </summary>
public sealed class Card
{
    public const string Ranks = "23456789TJQKA";
    public const string Suits = "cdhs";

    private static readonly HashSet<string> Warned = new(StringComparer.Ordinal);

    public string cardCode = string.Empty;

    public string description = string.Empty;

    public Sprite? cardImg;

    /// <summary>Whether the code names one of the 52 cards of the deck.</summary>
    public static bool IsValidCode(string? code) =>
        code is { Length: 2 } && Ranks.IndexOf(code[0]) >= 0 && Suits.IndexOf(code[1]) >= 0;

    /// <summary>The 52 codes, suit by suit.</summary>
    public static IEnumerable<string> AllCodes()
    {
        foreach (var suit in Suits)
        {
            foreach (var rank in Ranks)
            {
                yield return new string([rank, suit]);
            }
        }
    }

    /// <summary>
    /// The card asset of a code from the running host's asset store, or null for a code that names no card of the
    /// deck (logged once per code) or a card that is not registered.
    /// </summary>
    public static Card? Load(string? code)
    {
        if (!IsValidCode(code))
        {
            WarnOnce(code);
            return null;
        }

        return GameHost.Current?.Assets.Load<Card>(code!);
    }

    /// <summary>The face of a card code, or null (the caller shows the back).</summary>
    public static Sprite? Face(string? code) => Load(code)?.cardImg;

    private static void WarnOnce(string? code)
    {
        var shown = code ?? "(none)";
        if (shown.Length > 16)
        {
            shown = shown[..16] + "...";
        }

        lock (Warned)
        {
            if (Warned.Count > 64 || !Warned.Add(shown))
            {
                return;
            }
        }

        var line = "Unknown card code from the server: \"" + shown + "\"; the card is shown face down.";
        if (GameHost.Current is { } host)
        {
            host.Log.Warning(line);
        }
        else
        {
            Debugger.LogWarning(line, DebugType.Info);
        }
    }
}
