/*
 * Runs the link and unlink flows for Facebook and Apple. A login tap calls ConnectProvider, whose
 * callback passes the provider's answer method through Guard; from there a new link goes to
 * OnLinked, an identity that comes with another account's session goes to OnConflict, and the rest
 * ends in a failure pop-up. Unlinking asks the server side first and signs the provider out only
 * if that did not fail. OnAccountLinkedNotification stands apart from these flows and changes only
 * the cached wallet before raising the reward effects.
 */
using System.Globalization;
using System.Numerics;
using Core;
using Engine;
using Nakama;
using Orbis.User;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

// Linking the account to a social identity from the settings screen, unlinking it, the conflict with another
// account that already holds the identity, and the server's account-linked reward.
public partial class SettingsScreen
{
    public const string TXT_LINK_FACEBOOK_FAILED = "Link account with Facebook failed, please try again.";
    public const string TXT_LINKING_FACEBOOK_FAILED = "Linking account with Facebook failed, please try again.";
    public const string TXT_LINKING_APPLE_FAILED = "Linking account with Apple failed, please try again.";
    /// <summary>
    /// Used both as the source in the analytics call and as the name of the server event.
    /// </summary>
    public const string SocialConnectEvent = "SETTINGS_SOCIAL_CONNECT";
    public const string NoSessionCrashText = "An error has occured while trying to fetch other linked profile, session is null, userId: ";
    public const string NoProfileCrashText = "An error has occured while trying to fetch other linked profile, userId: ";
    /// <summary>
    /// In chips, added on the client to the cached wallet.
    /// </summary>
    public const long AccountLinkedReward = 5000;

    /// <summary>
    /// Empty without a session, so the crash-log texts can still be built.
    /// </summary>
    private string CurrentUserId => links.Session?.UserId ?? string.Empty;

    /// <summary>
    /// The callback is an Action and cannot be awaited, so Guard takes the task and logs what it
    /// throws.
    /// </summary>
    public void OnFBLoginClick() =>
        links.ConnectProvider(UserType.Facebook, (response, session) => Guard(OnFacebookLinkAnswer(response, session)));

    public void OnAppleLoginClick() =>
        links.ConnectProvider(UserType.Apple, (response, session) => Guard(OnAppleLinkAnswer(response, session)));

    public async Task OnFacebookLinkAnswer(PlatformResponse response, ISession? session)
    {
        switch (response)
        {
            case PlatformResponse.Linked:
                await OnLinked("Facebook", Constants.TXT_TITLE_FB_LINKED, OnFacebookAccountLinked);
                break;
            case PlatformResponse.Error:
                UI?.DisplayGeneralPopUp(TXT_LINK_FACEBOOK_FAILED);
                break;
            // Only a conflict that brings the other account's session can be shown, as that
            // session is needed to fetch its profile. The unguarded case below takes the conflicts
            // without one.
            case PlatformResponse.Conflict when session != null:
                await OnConflict(session, MigrationPlatform.Facebook);
                break;
            case PlatformResponse.Conflict:
                links.CrashLog(NoSessionCrashText + CurrentUserId);
                UI?.DisplayGeneralPopUp(TXT_LINKING_FACEBOOK_FAILED);
                break;
        }
    }

    public async Task OnAppleLinkAnswer(PlatformResponse response, ISession? session)
    {
        switch (response)
        {
            case PlatformResponse.Linked:
                await OnLinked("Apple", Constants.TXT_TITLE_APPLE_LINKED, OnAppleAccountLinked);
                break;
            // Unlike Facebook, an Apple Error that carries a session is handled as a conflict. The
            // when clause applies to both values, so either one without a session falls to the
            // next case.
            case PlatformResponse.Error or PlatformResponse.Conflict when session != null:
                await OnConflict(session, MigrationPlatform.Apple);
                break;
            case PlatformResponse.Error or PlatformResponse.Conflict:
                links.CrashLog(NoSessionCrashText + CurrentUserId);
                UI?.DisplayGeneralPopUp(TXT_LINKING_APPLE_FAILED);
                break;
        }
    }

    public async Task OnFacebookUnlinkClick()
    {
        // Only Error stops the flow; any other answer counts as unlinked.
        if (await links.UnlinkProvider(UserType.Facebook) == UnlinkPlatformResponse.Error)
        {
            ShowResultPopUp(Constants.TXT_TITLE_FB_UNLINK_FAILED);
            return;
        }

        if (UI is { } ui)
        {
            ui.FacebookPictureState = false;
        }

        // The picture flag is already cleared and the sign-out done when the avatar event is
        // raised, so its listeners see the unlinked state.
        links.SignOut(UserType.Facebook);
        OnFacebookAccountLinked();
        RaiseOwnAvatarUpdated();
    }

    public async Task OnAppleUnlinkClick()
    {
        if (await links.UnlinkProvider(UserType.Apple) == UnlinkPlatformResponse.Error)
        {
            ShowResultPopUp(Constants.TXT_TITLE_APPLE_UNLINK_FAILED);
            return;
        }

        links.SignOut(UserType.Apple);
        OnAppleAccountLinked();
    }

    /// <summary>The server's account-linked notification: a fixed reward added to the cached wallet, only while the screen is shown.</summary>
    public void OnAccountLinkedNotification()
    {
        // Without a cached wallet nothing is added and no effect plays.
        if (!IsVisible || links.CachedWallet is not { } wallet)
        {
            return;
        }

        // Added before the header update, which formats the new total: 12000 cached chips become
        // 17000.
        wallet.Chips += AccountLinkedReward;
        EventManager.OnSpawnCollectRewardUIFx(true, RewardOrigin());
        EventManager.OnPlayButtonCollectChipsSoundFx();
        EventManager.OnUpdateHeaderChips(Constants.FormatMoneyAmount(wallet.Chips, Constants.DEFAULT_CULTURE));
    }

    /// <summary>The result pop-up: the title and one "Ok" that closes it with the pop-up close sound.</summary>
    public static PopUpData ResultPopUp(string title)
    {
        var data = new PopUpData(false)
        {
            title = title,
            icon = null,
            hasCloseButton = false,
            positiveButtonEnabled = true,
            positiveButtonText = Constants.TXT_OK,
            negativeButtonEnabled = false,
        };
        // The instance is looked up when the button is tapped, not when the data is built.
        // HideTopScreen names no screen, so this relies on the pop-up being on top at that moment.
        data.OnPositiveButtonClick.AddListener(() =>
        {
            EventManager.OnPlayButtonCloseSoundFx(UIManager.PopUpCloseSound, string.Empty);
            UIManager.Instance?.HideTopScreen();
        });
        return data;
    }

    private static void ShowResultPopUp(string title) => UI?.ShowPopUp(ResultPopUp(title));

    /// <summary>
    /// The pop-up is shown before the refetch, so the player does not wait for it. The callback
    /// runs only once the account has been refetched, because it is meant to see the new link; when
    /// the refetch returns false it is skipped.
    /// </summary>
    private async Task OnLinked(string provider, string title, Action onRefetched)
    {
        links.LogSocialAccountConnected(provider, SocialConnectEvent);
        links.LogServerEvent(SocialConnectEvent, new Dictionary<string, string> { ["TYPE"] = "New", ["CONNECTED_ACCOUNT"] = provider });
        ShowResultPopUp(title);
        if (await links.RefetchAccount())
        {
            onRefetched();
        }
    }

    /// <summary>Fetches the other account's profile with its own session and shows both accounts side by side.</summary>
    private async Task OnConflict(ISession other, MigrationPlatform platform)
    {
        var profile = await links.GetPlayerProfile(other);
        if (profile == null)
        {
            links.CrashLog(NoProfileCrashText + CurrentUserId);
            return;
        }

        // The pattern also fails on null, so a missing screen and one of another type both end
        // here.
        if (UI?.GetScreenByType(ScreenType.AccountMigration) is not MigrateAccountScreen screen)
        {
            Debugger.LogError("No account migration screen is registered", DebugType.MainFlow, false);
            return;
        }

        // Platform, token and both profiles are set before ShowScreen, so the screen opens already
        // filled.
        screen.MigrationPlatform = platform;
        screen.MigrationPlatformToken = links.GetToken(platform == MigrationPlatform.Apple ? UserType.Apple : UserType.Facebook);
        screen.platformText.Text = platform == MigrationPlatform.Apple ? "Apple Id" : "Facebook";

        // An empty display name falls back to the username: "" with username "ann7" shows "ann7".
        // A missing wallet counts as 0 chips.
        var otherName = string.IsNullOrEmpty(profile.DisplayName) ? other.Username : profile.DisplayName;
        screen.PopulateCurrentLinkedProfile(otherName, Level(profile.Level), Chips(profile.Wallet?.Chips ?? 0), other, profile.AvatarUrl, profile.AvatarCode);

        // The player's own name comes from the game-server account, level and chips from the
        // cached profile. Either may be missing, which gives an empty name, level 0 or 0 chips.
        var user = links.Account?.User;
        var mine = links.CachedProfile;
        var myName = string.IsNullOrEmpty(user?.DisplayName) ? user?.Username ?? string.Empty : user.DisplayName;
        screen.PopulateCurrentProfile(myName, Level(mine?.Level ?? 0), Chips(mine?.Wallet?.Chips ?? 0), links.Session, mine?.AvatarUrl, mine?.AvatarCode);
        UI.ShowScreen(ScreenType.AccountMigration, false, false);
    }

    private static string Level(ulong level) => "lvl " + level.ToString(CultureInfo.InvariantCulture);

    private static string Chips(long chips) => Constants.FormatMoneyAmount(chips, Constants.DEFAULT_CULTURE);

    private void RaiseOwnAvatarUpdated()
    {
        // Raised only when an avatar manager exists and has a code; a missing picture address is
        // passed as an empty string.
        if (AvatarManager.Instance is { MyAvatarCode: { } code } manager)
        {
            EventManager.OnAvatarCodeUpdated(code, manager.MyAvatarUrl ?? string.Empty);
        }
    }

    // The coins fly from the middle of the screen's panel.
    private Vector3 RewardOrigin() => mainHolder.Position;

    /// <summary>An error inside a linking flow ends that flow; it is logged, not shown.</summary>
    internal static void Guard(Task flow) => GuardAsync(flow).Forget();

    /// <summary>
    /// The flow has already started when it arrives here. Being async, it keeps even an early
    /// exception in its task, and the await rethrows it into the catch.
    /// </summary>
    private static async Task GuardAsync(Task flow)
    {
        try
        {
            await flow;
        }
        catch (Exception e)
        {
            Debugger.LogError("Account linking failed: " + e.Message, DebugType.MainFlow, true);
        }
    }
}
