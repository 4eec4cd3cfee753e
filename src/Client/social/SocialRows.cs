using Engine;

namespace TexasHoldem.UI;

/// <summary>Row housekeeping shared by the social lists.</summary>
internal static class SocialRows
{
    /// <summary>
    /// Destroys every row of a holder. The rows leave the holder at once (destruction itself waits for the end of
    /// the frame), so a holder is empty as soon as it was cleared.
    /// </summary>
    public static void Clear(Element holder)
    {
        for (var i = holder.ChildCount - 1; i >= 0; i--)
        {
            var row = holder.GetChild(i);
            row.SetActive(false);
            row.SetParent(null);
            Element.Destroy(row);
        }
    }
}
