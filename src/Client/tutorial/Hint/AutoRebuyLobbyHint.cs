using Core;
using Engine;
using TexasHoldem.Data;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>After a bust-out, at every lobby load until its box has popped up: opens the Rapid tile and points at auto re-buy.</summary>
public sealed class AutoRebuyLobbyHint : BaseLobbyHint
{
    public const string StatusKey = "Hint-Lobby-AutoRebuy";
    public static readonly Rect Rectangle = new(-627, -197, 918, 612);

    public static string Content =>
        "Turn on " + Constants.GetColoredText("Auto Re-buy")
        + ". You won’t be leaving the table if you are busted-out after loosing an All-In bet.";

    /// <summary>Set by a bust-out; kept for the life of this object.</summary>
    public bool IsBustedOut;

    public override void Bind()
    {
        if (IsBinded || !ReadStatus(StatusKey))
        {
            return;
        }

        EventManager.PlayerBustedout += OnPlayerBustedOut;
        EventManager.OnLobbyLoaded += OnLobbyLoaded;
        IsBinded = true;
    }

    public override void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        EventManager.PlayerBustedout -= OnPlayerBustedOut;
        EventManager.OnLobbyLoaded -= OnLobbyLoaded;
        IsBinded = false;
    }

    private void OnPlayerBustedOut() => IsBustedOut = true;

    private void OnLobbyLoaded(bool justLoggedIn)
    {
        if (IsBustedOut && Status == HintStatus.Active)
        {
            Play(Sequence);
        }
    }

    private async Task Sequence()
    {
        await FrameTask.Delay(1000);
        OpenRapidTileOptions();
        await FrameTask.Delay(1000);
        Request(Content, HintSide.Right, CanvasType.Main, Rectangle, OnCompleted);
    }

    private void OnCompleted(bool shown) => Completed(shown, StatusKey, "AutoRebuyLobbyHint");
}
