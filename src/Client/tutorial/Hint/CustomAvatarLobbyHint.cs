using Core;
using Engine;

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

    public override void Bind()
    {
        if (IsBinded || !ReadStatus(StatusKey))
        {
            return;
        }

        EventManager.PlayerLeftAnyTable += OnPlayerLeftAnyTable;
        EventManager.OnLobbyLoaded += OnLobbyLoaded;
        EventManager.PlayerOpenedProfileScreen += OnPlayerOpenedProfileScreen;
        EventManager.PlayerChangedHisAvatar += OnPlayerChangedHisAvatar;
        IsBinded = true;
    }

    public override void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        EventManager.PlayerLeftAnyTable -= OnPlayerLeftAnyTable;
        EventManager.OnLobbyLoaded -= OnLobbyLoaded;
        EventManager.PlayerOpenedProfileScreen -= OnPlayerOpenedProfileScreen;
        EventManager.PlayerChangedHisAvatar -= OnPlayerChangedHisAvatar;
        IsBinded = false;
    }

    private void OnPlayerLeftAnyTable() => playerLeftAnyTable = true;

    private void OnLobbyLoaded(bool justLoggedIn)
    {
        if (!playerLeftAnyTable)
        {
            return;
        }

        playerLeftAnyTable = false;
        PlayIfDue();
    }

    private void OnPlayerOpenedProfileScreen() => PlayIfDue();

    private void PlayIfDue()
    {
        if (DaysPassed<SpecialRules>(RecordKey, r => r.lastTimeAvatarChanged, ThresholdDays))
        {
            Play(Sequence);
        }
    }

    private void OnPlayerChangedHisAvatar() => Stamp(RecordKey, new SpecialRules { lastTimeAvatarChanged = NowSeconds });

    private async Task Sequence()
    {
        await FrameTask.Delay(1200);
        if (OnMainMenu)
        {
            UI?.ShowScreen(ScreenType.Profile, true, false);
        }

        await FrameTask.Delay(1000);
        Request(Content, HintSide.Left, CanvasType.Additional, Rectangle, OnCompleted);
    }

    private void OnCompleted(bool shown) => Completed(shown, StatusKey, "Hint-Lobby-CustomAvatar");
}
