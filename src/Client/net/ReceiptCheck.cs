namespace TexasHoldem.Store;

/// <summary>How the game server answered a receipt check.</summary>
public enum ReceiptCheck
{
    /// <summary>The server accepted the receipt and credited the purchase.</summary>
    Accepted = 0,

    /// <summary>The server looked at the receipt and turned it down; asking again changes nothing.</summary>
    Refused = 1,

    /// <summary>No answer about the receipt (no connection, a time-out, a server fault); it is asked again later.</summary>
    Unanswered = 2,
}
