/*
 * Opens other screens from the lobby's buttons. Most handlers go through Open, which checks just
 * the click gate, or OpenWithEvent, which also refuses a screen already in front, then logs a
 * server event and plays a sound before navigating. The chips and trophies handlers check the gate
 * and request their sound themselves, and the free-chips entry prepares the shop before reusing
 * the chips handler.
 */
using Core;

namespace TexasHoldem.UI;

// The entry buttons: the click gate, "not current" where the target must not be in front already, the server
// event and the open sound before navigating.
public partial class MainMenuScreen
{
    public const string SoundSettings = "btn_settings";
    public const string SoundProfile = "btn_profile";
    public const string SoundChallenges = "btn_challenges";
    public const string SoundDailyRewards = "btn_daily_rewards";
    public const string SoundGetChips = "btn_get_chips";

    public void OnSettingsButtonClick() => OpenWithEvent(ScreenType.Settings, "OPEN_SETTINGS", SoundSettings);

    public void OnProfileButtonClick() => OpenWithEvent(ScreenType.Profile, "OPEN_PROFILE", SoundProfile);

    public void OnShopButtonClick() => Open(ScreenType.Shop, false);

    public void OnLeaderboardButtonClick() => Open(ScreenType.Leaderboard, false);

    public void OnFriendsButtonClick() => Open(ScreenType.Friends, false);

    public void OnClubOnBoardingButtonClick() => Open(ScreenType.ClubOnBoarding, true);

    public void OnMyClubButtonClick() => Open(ScreenType.MyClub, true);

    public void OnChallangesButtonClick() => OpenWithEvent(ScreenType.Challenges, "CHALLENGES_OPEN", SoundChallenges);

    public void OnAchivementsButtonClick() => Open(ScreenType.Achievements, false);

    public void OnDailyRewardButtonClick() => OpenWithEvent(ScreenType.Rewards, "DAILYREWARDS_OPEN", SoundDailyRewards);

    public void OnGetChipsButtonClick()
    {
        // The pattern needs a non-null UI, so a missing manager blocks the click too.
        if (UI is not { IsClickAvailable: true } ui)
        {
            return;
        }

        EventManager.OnPlayButtonOpenSoundFx(SoundGetChips, string.Empty);
        ui.ShowScreen(ScreenType.Shop, true, false);
    }

    public void OnTrophiesButtonClicked()
    {
        if (UI is not { IsClickAvailable: true } ui)
        {
            return;
        }

        EventManager.OnPlayButtonOpenSoundFx(string.Empty, string.Empty);
        ui.ShowScreen(ScreenType.PlayersLeaderboard, false, false);
    }

    /// <summary>The free-chips panel lives in the shop: its lobby entry opens the shop at that panel.</summary>
    public void OnFreeChipsButtonClick()
    {
        // Tested here although OnGetChipsButtonClick tests it again: a refused click must not
        // leave the free-chips request waiting for a later, ordinary opening of the shop.
        if (UI is not { IsClickAvailable: true })
        {
            return;
        }

        links.OpenShopAtFreeChipsNextShow();
        OnGetChipsButtonClick();
    }

    /// <summary>
    /// Does not compare the target with the current screen, so a press while it is in front still
    /// reaches ShowScreen.
    /// </summary>
    private void Open(ScreenType target, bool hideUnder)
    {
        if (UI is { IsClickAvailable: true } ui)
        {
            ui.ShowScreen(target, hideUnder, false);
        }
    }

    private void OpenWithEvent(ScreenType target, string serverEvent, string sound)
    {
        // The comparison comes before the logging: pressing Settings while Settings is current
        // sends no OPEN_SETTINGS event and plays no sound.
        if (UI is not { IsClickAvailable: true } ui || ui.currentScreen == target)
        {
            return;
        }

        links.LogServerEvent(serverEvent);
        EventManager.OnPlayButtonOpenSoundFx(sound, string.Empty);
        ui.ShowScreen(target, true, false);
    }
}
