namespace TexasHoldem.UI.Ftue.Flow;

/// <summary>Settings of one instructor pop-up; its content belongs to the tutorial.</summary>
public partial class PokerGuideSettings
{
}
