namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>Settings of one hint box; its content belongs to the tutorial.</summary>
public partial class HintSettings
{
}
