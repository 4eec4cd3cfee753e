/*
 * Holds four images for a table and reports a missing one at the moment it is read through its
 * property. The public fields give the same values without that check, which lets the record
 * loader fill them quietly.
 */
using Engine.Graphics;
using TexasHoldem.Utils;

namespace Orbis.Poker;

/// <summary>The table art of one table mode. Reading an image that is not set writes its error line.</summary>
public class ResourceData
{
    public const string errorLog = "please check game assets in Resources/Modes";

    public Sprite? _table;
    public Sprite? _tableBackground;
    public Sprite? _croupier;
    public Sprite? _cardBack;

    public Sprite? Table
    {
        get => Checked(_table, "Table image is missing. ");
        set => _table = value;
    }

    public Sprite? TableBackground
    {
        get => Checked(_tableBackground, "Table Background image is missing. ");
        set => _tableBackground = value;
    }

    public Sprite? Croupier
    {
        get => Checked(_croupier, "Croupier image is missing. ");
        set => _croupier = value;
    }

    public Sprite? CardBack
    {
        get => Checked(_cardBack, "Card back image is missing. ");
        set => _cardBack = value;
    }

    private static Sprite? Checked(Sprite? sprite, string what)
    {
        if (sprite == null)
        {
            // Logs on every read of a missing image, not just the first, and null is still
            // returned, so callers must handle it.
            Debugger.LogError(what + errorLog, DebugType.Info, false);
        }

        return sprite;
    }
}
