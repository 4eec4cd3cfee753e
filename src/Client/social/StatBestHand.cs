using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The best winning hand as five cards: the Classic entry's hand when it has one, else the Rapid entry's. Only
/// codes of the 52-card deck are shown, each with the face of its `Card` asset (or its rank and suit on a blank
/// face while the store has no card pictures); a hand that is not five such codes leaves the cards as they were.
/// </summary>
public class StatBestHand : BaseStatUI
{
    /// <summary>The five card images, in hand order.</summary>
    public List<Image> bestHandImages = new();

    /// <summary>Rank and suit drawn on a blank face, for a card whose picture the asset store lacks.</summary>
    public List<Label> bestHandFaces = new();

    /// <summary>The blank card face behind the fallback labels.</summary>
    public Engine.Graphics.Sprite? blankFace;

    private bool _loggedMissing;

    public override void CalculateStat()
    {
        var source = Hand(Entry(Key_Classic)) ?? Hand(Entry(Key_Rapid));
        if (source == null)
        {
            return;
        }

        var cards = Constants.ParseHandCards(source);
        if (cards.Count != bestHandImages.Count || source.Length != cards.Count * 2 || !cards.All(IsCardCode))
        {
            if (!_loggedMissing)
            {
                _loggedMissing = true;
                Debugger.LogWarning("The best hand \"" + source + "\" is not five card codes; the cards stay as they were.");
            }

            return;
        }

        for (var i = 0; i < cards.Count; i++)
        {
            ShowCard(i, cards[i]);
        }
    }

    /// <summary>True for a code of the 52-card deck (rank then suit).</summary>
    public static bool IsCardCode(string code) => Card.IsValidCode(code);

    private static string? Hand(Metagame.ProfileStats? entry) =>
        entry == null || string.IsNullOrEmpty(entry.BestWinningHand) ? null : entry.BestWinningHand;

    private void ShowCard(int index, string code)
    {
        var image = bestHandImages[index];
        var picture = Card.Face(code);
        var face = index < bestHandFaces.Count ? bestHandFaces[index] : null;
        if (picture != null)
        {
            image.Sprite = picture;
            face?.Element.SetActive(false);
            return;
        }

        image.Sprite = blankFace ?? image.Sprite;
        if (face != null)
        {
            var red = code[1] is 'h' or 'd';
            var rank = code[0] == 'T' ? "10" : code[0].ToString();
            var suit = code[1] switch { 's' => "\u2660", 'h' => "\u2665", 'd' => "\u2666", _ => "\u2663" };
            face.Text = rank + "\n" + suit;
            face.Color = red ? Color.FromHex("#C62828") : Color.FromHex("#1A1A1A");
            face.Element.SetActive(true);
        }
    }
}
