namespace TexasHoldem.UI;

/// <summary>
/// The kinds of screen. The member name is also the screen-view name reported to analytics, the "source" of the
/// challenge events and the suffix of the back sound id "btn_close_" + name.
/// </summary>
public enum ScreenType
{
    Splash = 0,
    MainMenu = 1,
    Settings = 2,
    Profile = 3,
    Shop = 4,
    Leaderboard = 5,
    Friends = 6,
    Debug = 7,
    ClubOnBoarding = 8,
    MyClub = 9,
    JoinClub = 10,
    Fade = 11,
    Gameplay = 12,
    Challenges = 13,
    Achievements = 14,
    TableSelect = 15,
    Rewards = 16,
    PopUp = 17,
    GameScreenLoader = 18,
    FTUE = 19,
    GameScreenLoaderRapidPoker = 20,
    AccountMigration = 21,
    PromotionalPopUp = 22,
    AvatarCustomizationScreen = 23,
    Chat = 24,
    PlayersLeaderboard = 25,
}
