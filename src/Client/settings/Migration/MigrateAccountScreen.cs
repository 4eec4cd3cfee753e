using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Nakama;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The account-migration screen, opened over the settings screen when the social identity the player signed in
/// with already belongs to another account: the other (old) account and the current one side by side. Keeping the
/// old account moves the device to it and restarts the client; keeping the current one moves the identity here.
/// </summary>
public partial class MigrateAccountScreen : BaseScreen
{
    public const float ShownX = -15f;
    public const float HiddenX = -3100f;
    public const float ExtraGroupAlpha = 0.85f;
    public const float ExtraGroupFade = 0.3f;

    public MigrationUI oldProfile = new();
    public MigrationUI currentProfile = new();
    public RectTransform mainHolder = null!;
    public Label platformText = null!;

    public SettingsLinks links = SettingsLinks.Default;

    private ISession? _oldSession;
    private ISession? _currentSession;

    public MigrationPlatform MigrationPlatform { get; set; }

    /// <summary>The provider's token of the conflicting sign-in. A credential: never logged or shown.</summary>
    public string? MigrationPlatformToken { get; set; }

    public ISession? OldSession => _oldSession;

    public ISession? CurrentSession => _currentSession;

    private static UIManager? UI => UIManager.Instance;

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(oldProfile.onSelectButtonClickEvent, OnKeepOldAccount);
        bag.On(currentProfile.onSelectButtonClickEvent, OnKeepCurrentAccount);
        oldProfile.Bind();
        currentProfile.Bind();
    }

    protected override void OnUnbind()
    {
        oldProfile.Unbind();
        currentProfile.Unbind();
    }

    public override void ShowScreen()
    {
        foreach (var group in additionalChilds)
        {
            group.TweenFade(ExtraGroupAlpha, ExtraGroupFade);
            group.Interactable = true;
            group.BlocksRaycasts = true;
        }

        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1;
        }

        IsVisible = true;
        TexasHoldem.Managers.ScreenSlide.GatedX(mainHolder, ShownX, () =>
        {
            if (_canvasGroup != null)
            {
                _canvasGroup.BlocksRaycasts = true;
            }
        });
    }

    public override void HideScreen()
    {
        foreach (var group in additionalChilds)
        {
            group.Interactable = false;
            group.BlocksRaycasts = false;
            group.TweenFade(0f, ExtraGroupFade);
        }

        if (_canvasGroup != null)
        {
            _canvasGroup.BlocksRaycasts = false;
        }

        IsVisible = false;
        TexasHoldem.Managers.ScreenSlide.GatedX(mainHolder, HiddenX, null);
    }

    /// <summary>Fills the old account's view (the one that holds the identity) and keeps its session.</summary>
    public void PopulateCurrentLinkedProfile(string nickname, string level, string chips, ISession? session, string? avatarUrl, string? avatarCode)
    {
        Fill(oldProfile, nickname, level, chips, avatarUrl, avatarCode);
        _oldSession = session;
    }

    /// <summary>Fills the current account's view and keeps its session.</summary>
    public void PopulateCurrentProfile(string nickname, string level, string chips, ISession? session, string? avatarUrl, string? avatarCode)
    {
        Fill(currentProfile, nickname, level, chips, avatarUrl, avatarCode);
        _currentSession = session;
    }

    public void OnKeepOldAccount() => SettingsScreen.Guard(KeepOldAccount());

    public void OnKeepCurrentAccount() => SettingsScreen.Guard(KeepCurrentAccount());

    /// <summary>
    /// Moves the device to the old account, reconnects and restarts on it. A failed reconnect is logged and the
    /// restart goes ahead: the restart connects again, and the lobby must not stay on the other account's session.
    /// </summary>
    public async Task KeepOldAccount()
    {
        if (_currentSession == null || _oldSession == null || !await links.MigrateDeviceIdToOldAccount(_currentSession, _oldSession))
        {
            return;
        }

        try
        {
            if (!await links.Reconnect())
            {
                Debugger.LogError("Reconnecting after the device move failed; restarting anyway", DebugType.MainFlow, true);
            }
        }
        catch (Exception e)
        {
            Debugger.LogError("Reconnecting after the device move failed; restarting anyway: " + e.Message, DebugType.MainFlow, true);
        }

        EventManager.OnFacebookAccountLinked();
        EventManager.OnAppleAccountLinked();
        links.ShowLoaderThenRestart();
    }

    /// <summary>Moves the social identity from the old account to the current one.</summary>
    public async Task KeepCurrentAccount()
    {
        if (_currentSession == null || _oldSession == null)
        {
            return;
        }

        switch (MigrationPlatform)
        {
            case MigrationPlatform.Apple:
                if (await links.KeepCurrentAcountAndLinkApple(_oldSession, _currentSession, MigrationPlatformToken ?? string.Empty))
                {
                    await Linked(EventManager.OnAppleAccountLinked, Constants.TXT_TITLE_APPLE_LINKED);
                }

                break;
            case MigrationPlatform.Facebook:
                var token = links.FacebookAccessToken ?? throw new InvalidOperationException("No Facebook access token at the moment of the choice.");
                if (await links.KeepCurrentAcountAndLinkFacebook(_oldSession, _currentSession, token))
                {
                    await Linked(EventManager.OnFacebookAccountLinked, Constants.TXT_TITLE_FB_LINKED);
                }

                break;
        }
    }

    private async Task Linked(VoidEvent linkedEvent, string title)
    {
        // The settings rows read the cached account, which the identity move does not refresh.
        await links.RefetchAccount();
        linkedEvent();
        UI?.HideTopScreen();
        UI?.ShowPopUp(SettingsScreen.ResultPopUp(title));
    }

    private static void Fill(MigrationUI view, string nickname, string level, string chips, string? avatarUrl, string? avatarCode)
    {
        view.nickname.Text = nickname;
        view.level.Text = level;
        view.chips.Text = chips;
        view.SetProperAvatar(avatarUrl, avatarCode);
    }
}
