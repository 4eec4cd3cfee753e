namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>Kept for its status only: it listens for nothing and never asks for a box.</summary>
public sealed class VideoAdsLobbyHint : BaseLobbyHint
{
    public const string StatusKey = "Hint-Lobby-VideoAds";

    public VideoAdsLobbyHint()
        : base(StatusKey, null)
    {
    }
}
