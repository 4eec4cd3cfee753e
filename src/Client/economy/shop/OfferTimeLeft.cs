using Engine.UI;
using TexasHoldem.Data;

namespace TexasHoldem.ShopCards;

/// <summary>
/// An offer card's two countdown labels, written again only when a part of the time left changes: the cards are
/// refreshed by every profile reply, mostly within the same minute.
/// </summary>
public sealed class OfferTimeLeft
{
    private bool _shown;
    private bool _days;
    private int _first;
    private int _second;

    public void Show(Label first, Label second, long expiryUnixSeconds, DateTimeOffset now)
    {
        var span = Constants.FromUnixSeconds(expiryUnixSeconds) - now;
        if (span < TimeSpan.Zero)
        {
            span = TimeSpan.Zero;
        }

        var days = span.Days > 0;
        var a = days ? span.Days : span.Hours;
        var b = days ? span.Hours : span.Minutes;
        if (_shown && days == _days && a == _first && b == _second && first.Text.Length > 0 && second.Text.Length > 0)
        {
            return;
        }

        var texts = RegularOfferCard.GetTimeLeft(expiryUnixSeconds, now);
        first.Text = texts[0];
        second.Text = texts[1];
        (_shown, _days, _first, _second) = (true, days, a, b);
    }
}
