using Engine;
using Engine.UI;

/// <summary>
/// One banner layout of a regular offer card, drawn for one offer code: a chips and a price label and a cover per
/// option (the cover's child 0 is the redeemed mark, child 1 the locked mark), and the level of a level-up offer.
/// </summary>
public class BannerDetails : Component
{
    public Metagame.OfferCode OfferCode;
    public Label[] inBannerChips = [];
    public Label[] inBannerPrice = [];
    public Element[] coverPanel = [];
    public Label? Level;
}
