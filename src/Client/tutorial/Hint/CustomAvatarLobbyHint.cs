using Core;
using Engine;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>More than 30 days after the last avatar change: back from a table it opens the profile; on the profile it speaks at once.</summary>
public sealed class CustomAvatarLobbyHint : BaseLobbyHint
{
    public const string StatusKey = "Hint-Lobby-CustomAvatar";
    public const string RecordKey = "CustomAvatarLobbyHint";
    public const double ThresholdDays = 30;
    public const string Content = "You can change your avatar whenever you want";
    public static readonly Rect Rectangle = new(280, -320, 1150, 420);

    /// <summary>The last time an avatar part was chosen.</summary>
    public sealed class SpecialRules
    {
        public long lastTimeAvatarChanged;
    }

    public bool playerLeftAnyTable;

    public CustomAvatarLobbyHint()
        : base(StatusKey, new LobbyHintBox(() => Content, HintSide.Left, CanvasType.Additional, Rectangle, "Hint-Lobby-CustomAvatar",
            LobbyHintStep.Wait(1200), LobbyHintStep.ShowFromLobby(ScreenType.Profile), LobbyHintStep.Wait(1000)))
    {
    }

    protected override void Listen(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.PlayerLeftAnyTable, OnPlayerLeftAnyTable);
        bag.On(() => ref EventManager.PlayerOpenedProfileScreen, OnPlayerOpenedProfileScreen);
        bag.On(() => ref EventManager.PlayerChangedHisAvatar, OnPlayerChangedHisAvatar);
    }

    private void OnPlayerLeftAnyTable() => playerLeftAnyTable = true;

    protected override bool TakeMoment() => Take(ref playerLeftAnyTable);

    protected override bool IsDue() => DaysPassed<SpecialRules>(RecordKey, r => r.lastTimeAvatarChanged, ThresholdDays);

    /// <summary>On the profile the hint needs no moment, only the days rule.</summary>
    private void OnPlayerOpenedProfileScreen()
    {
        if (IsDue())
        {
            PlayBox();
        }
    }

    private void OnPlayerChangedHisAvatar() => Stamp(RecordKey, new SpecialRules { lastTimeAvatarChanged = NowSeconds });
}
