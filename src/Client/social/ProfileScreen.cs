using System.Globalization;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.Utils;

using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The player's own profile: level and progress, the reward of the next reward level, the nickname (edited in
/// place), the avatar with the Facebook photo switch, and seven statistics. It follows every profile fetch and
/// avatar change for its whole life, so it is current whenever it slides in; each show also asks for a fresh
/// profile. Opened from the lobby header and, over the table, from the player's own seat.
/// </summary>
public partial class ProfileScreen : BaseScreen
{
    public const int MinimumNicknameLength = 4;
    public const string FacebookProfilePicStateKey = "FacebookProfilePicState";
    public const string RewardFormat = "<color=#ffd800>LEVEL {0} REWARD</color>\n<size=55>{1} <sprite=\"chip\", index=0></size>";
    public const string RewardsFormat = "<color=#ffd800>LEVEL {0} REWARDS</color>\n<size=55>{1} <sprite=\"chip\", index=0></size>";

    public RectTransform mainHolder = null!;
    public AvatarHolderUI Avatar = null!;
    public AvatarHolderUI AvatarSmall = null!;
    public Button avatarButton = null!;
    public Label FacebookHeader = null!;
    public Label FacebookInfo = null!;
    public Label profileCurrentLevelText = null!;
    public Label currentLevelText = null!;

    /// <summary>The level after this one, at the end of the progress bar.</summary>
    public Label nextLevelText = null!;
    public InputField nickNameInputField = null!;
    public Label nickNamePlaceHolderText = null!;
    public Button avatarCustomizationButton = null!;
    public Image levelProgressBar = null!;
    public Element nextRewardsHolder = null!;
    public Label rewardText = null!;
    public Label rewardLevel = null!;
    public StatPlayedHandsTotal statPlayedHandsTotal = new();
    public StatBiggestPotWon statBiggestPotWon = new();
    public StatWinClassicHoldem statWinClassicHoldem = new();
    public StatWinRapidPoker statWinRapidPoker = new();
    public StatFoldClassicHoldem statFoldClassicHoldem = new();
    public StatFoldRapidPoker statFoldRapidPoker = new();
    public StatBestHand statBestHand = new();

    /// <summary>The nickname change started by the last end of edit (tests wait on it).</summary>
    public Task? NameEditTask { get; private set; }

    private IEnumerable<BaseStatUI> Stats =>
        [statPlayedHandsTotal, statBiggestPotWon, statWinClassicHoldem, statWinRapidPoker, statFoldClassicHoldem, statFoldRapidPoker, statBestHand];

    private static bool AtTable => !string.IsNullOrEmpty(GameCoordinator.Instance?.matchModule?.GetMatchId());

    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        IsInitialized = true;
    }

    protected override Action? BackAction => CloseProfile;

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.OnAvatarCodeUpdated, OnAvatarGenerated);
        Action<string> endEdit = text => NameEditTask = OnNameEdited(text);
        bag.On(nickNameInputField.OnEndEdit, endEdit);
        if (GameCoordinator.Instance?.metagameModule is { } metagame)
        {
            bag.On(() => metagame.OnPlayerProfileFetched += OnPlayerProfileFetched, () => metagame.OnPlayerProfileFetched -= OnPlayerProfileFetched);
        }

        bag.On(() => ref EventManager.OnUpdateHeaderNickname, OnUpdateHeaderNickname);
        foreach (var stat in Stats)
        {
            bag.On(stat.Bind, stat.Unbind);
        }

        bag.On(avatarCustomizationButton.OnClick, OnAvatarCustomizationButtonClicked);
        bag.On(avatarButton.OnClick, OnAvatarButtonClicked);
    }

    public override void ShowScreen()
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1;
        }

        var editable = !AtTable;
        avatarCustomizationButton.Interactable = editable;
        nickNameInputField.Interactable = editable;
        SocialSlide.SlideX(mainHolder, SocialSlide.ShownX, onComplete: () => BlockInput(false));
        IsVisible = true;
        EventManager.PlayerOpenedProfileScreen();
        GameCoordinator.Instance?.metagameModule?.GetPlayerProfile().Forget();
    }

    public override void HideScreen()
    {
        BlockInput(true);
        SocialSlide.SlideX(mainHolder, SocialSlide.HiddenX, onComplete: () =>
        {
            if (_canvasGroup != null)
            {
                _canvasGroup.Alpha = 0;
            }
        });
        IsVisible = false;
    }

    /// <summary>The back action: to the lobby, or back to the table when opened over it.</summary>
    public void CloseProfile()
    {
        var ui = UIManager.Instance;
        if (ui == null || !ui.IsClickAvailable)
        {
            return;
        }

        if (AtTable)
        {
            ui.HideTopScreen();
        }
        else
        {
            ui.ShowScreen(ScreenType.MainMenu, true, false);
        }
    }

    /// <summary>Opens the avatar editor over the profile.</summary>
    public void OnAvatarCustomizationButtonClicked() => UIManager.Instance?.ShowScreen(ScreenType.AvatarCustomizationScreen, false, false);

    public void OnPlayerProfileFetched(Metagame.Profile profile)
    {
        profileCurrentLevelText.Text = profile.Level.ToString(CultureInfo.InvariantCulture);
        currentLevelText.Text = profile.Level.ToString(CultureInfo.InvariantCulture);
        nextLevelText.Text = (profile.Level + 1).ToString(CultureInfo.InvariantCulture);
        rewardLevel.Text = profile.LevelRewards.ToString(CultureInfo.InvariantCulture);
        rewardText.Text = RewardLine(profile);
        levelProgressBar.FillAmount = LevelFill(profile.LevelProgress, profile.LevelProgressTarget);
        var nickname = string.IsNullOrEmpty(profile.DisplayName)
            ? GameCoordinator.Instance?.nakamaService?.Account?.User?.Username ?? string.Empty
            : profile.DisplayName;
        SetNickname(nickname);
        var rewards = profile.Rewards?.Rewards_;
        nextRewardsHolder.SetActive(rewards is { Count: > 0 } && rewards[0].Amount != 0);
    }

    /// <summary>The next-reward line: heading and the first reward's amount, or empty without rewards.</summary>
    public static string RewardLine(Metagame.Profile profile)
    {
        var rewards = profile.Rewards?.Rewards_;
        if (rewards == null || rewards.Count == 0)
        {
            return string.Empty;
        }

        var format = rewards.Count > 1 ? RewardsFormat : RewardFormat;
        return string.Format(CultureInfo.InvariantCulture, format, profile.LevelRewards, Constants.FormatMoneyAmount(rewards[0].Amount, Constants.DEFAULT_CULTURE));
    }

    /// <summary>Progress over target, 0 for a target of 0, always within 0 to 1.</summary>
    public static float LevelFill(ulong progress, ulong target) =>
        target == 0 ? 0f : Math.Clamp((float)((double)progress / target), 0f, 1f);

    public void OnUpdateHeaderNickname(string nickname) => SetNickname(nickname);

    /// <summary>
    /// A nickname of more than 3 characters after trimming (blanks and invisible characters) is sent (once a session exists) and shown at once;
    /// anything shorter puts the current nickname back.
    /// </summary>
    public async Task OnNameEdited(string text)
    {
        var nickname = NicknameText.Trim(text);
        if (nickname.Length < MinimumNicknameLength)
        {
            EventManager.OnUpdateHeaderNickname(nickNamePlaceHolderText.Text);
            return;
        }

        Debugger.Log("Waiting for session");
        var nakama = GameCoordinator.Instance?.nakamaService;
        if (nakama == null)
        {
            return;
        }

        await FrameTask.WaitUntil(() => nakama.Session != null);
        Debugger.Log("Done waiting");
        var session = nakama.Session!;
        nakama.Client.UpdateAccountAsync(session, session.Username, nickname).Forget();
        // What else shows the own name from the kept profile (the trophy board's own card) shows the new one.
        if (GameCoordinator.Instance?.metagameModule.playerProfile is { } profile)
        {
            profile.DisplayName = nickname;
        }

        EventManager.OnUpdateHeaderNickname(nickname);
    }

    /// <summary>Switches between the drawn avatar and the Facebook photo (only with a photo and a Facebook login).</summary>
    public void OnAvatarButtonClicked()
    {
        var avatars = AvatarManager.Instance;
        var ui = UIManager.Instance;
        if (avatars == null || ui == null || string.IsNullOrEmpty(avatars.MyAvatarUrl) || !FacebookLoggedIn())
        {
            return;
        }

        var on = !ui.FacebookPictureState;
        ui.FacebookPictureState = on;
        Host.Preferences.SetInt(FacebookProfilePicStateKey, on ? 1 : 0);
        AvatarSmall.overlayImage?.Element.SetActive(on);
        SetFacebookLabels(on);
        EventManager.OnAvatarCodeUpdated(avatars.MyAvatarCode, avatars.MyAvatarUrl);
    }

    /// <summary>Redraws the avatars from the player's own code.</summary>
    public void OnAvatarGenerated(AvatarCode code, string url)
    {
        var own = AvatarManager.Instance?.MyAvatarCode;
        if (own?.partIDs == null)
        {
            return;
        }

        Avatar.ApplySpritesFromAvatarCode(own);
        Avatar.ActivateAvatar(true);
        AvatarSmall.ApplySpritesFromAvatarCode(own);
        AvatarSmall.ActivateAvatar(true);
    }

    private void SetNickname(string nickname)
    {
        nickNamePlaceHolderText.Text = nickname;
        nickNameInputField.SetTextWithoutNotify(nickname);
    }

    private void SetFacebookLabels(bool on)
    {
        FacebookHeader.Text = on ? "Facebook Profile Picture ON" : "Facebook Profile Picture OFF";
        FacebookInfo.Text = on ? "Tap on photo to turn off" : "Tap on photo to turn on";
    }

    private static bool FacebookLoggedIn()
    {
        var signedIn = false;
        GameCoordinator.Instance?.facebookService?.IsSignedIn(result => signedIn = result);
        return signedIn;
    }
}
