using Core;
using Engine;
using TexasHoldem.Data;
using TexasHoldem.UI.Widgets;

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

    public AutoRebuyLobbyHint()
        : base(StatusKey, new LobbyHintBox(() => Content, HintSide.Right, CanvasType.Main, Rectangle, "AutoRebuyLobbyHint",
            LobbyHintStep.Wait(1000), LobbyHintStep.OpenRapidTile, LobbyHintStep.Wait(1000)))
    {
    }

    protected override void Listen(SubscriptionBag bag) => bag.On(() => ref EventManager.PlayerBustedout, OnPlayerBustedOut);

    private void OnPlayerBustedOut() => IsBustedOut = true;

    protected override bool TakeMoment() => IsBustedOut;
}
