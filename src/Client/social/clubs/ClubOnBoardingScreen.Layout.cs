/*
 * Assembles the onboarding screen and wires its parts together before returning it. Create takes
 * the back button, title and body from a common frame, lays three full-size holders over each
 * other in that body, and has CreateClub.Create and JoinClub.Create fill two of them. Only the
 * intro starts active; the other two wait inactive at the hidden slide position until the screen's
 * show methods bring them in.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The onboarding screen: one framed panel whose body holds the intro (two large choice cards), the club form and
// the join panel, one at a time.
public partial class ClubOnBoardingScreen
{
    private const float ChoiceWidth = 700f;
    private const float ChoiceHeight = 560f;

    /// <summary>Builds the screen under <paramref name="parent"/>; register it with the navigation manager.</summary>
    public static ClubOnBoardingScreen Create(Element parent)
    {
        var frame = SocialLayout.Frame<ClubOnBoardingScreen>(parent, "ClubOnBoardingScreen", "CLUBS", out var screen, slides: false);
        screen.screenType = ScreenType.ClubOnBoarding;
        screen.backButton = frame.Back;
        screen.headerText = frame.Title;
        var body = frame.Body;

        var intro = UiKit.Stretch("ClubOnBoardingHolder", body);
        screen.clubOnBoardingHolder = intro.Rect;
        UiKit.Label("Lead", intro, "Play private tables with your friends, climb the club leaderboard and chat with your club.",
            UiTheme.BodySize, UiTheme.TextMuted, TextAnchor.MiddleCenter, new Vector2(1400, 90), new Vector2(0, -50), new Vector2(0.5f, 1));
        // The two cards sit 380 to either side of the centre, half their width of 700 plus 30,
        // which leaves a gap of 60 between them.
        screen.createClubBtn = Choice(intro, "CreateClub", "CREATE A CLUB", "Start your own club, pick a badge and invite players.", "Plus", new Vector2(-ChoiceWidth / 2 - 30, -40));
        screen.joinClubBtn = Choice(intro, "JoinClub", "JOIN A CLUB", "Find a club by name or country, or answer an invitation.", "Clubs", new Vector2(ChoiceWidth / 2 + 30, -40));
        screen.joinClubDot = ClubLayout.NotificationDot(screen.joinClubBtn.Element);

        var create = UiKit.Stretch("CreateAClubHolder", body);
        // Parked at the hidden position so that the first ShowCreateClubHolder has a distance to
        // slide over; at zero the form would already be in place.
        create.Rect.AnchoredPosition = new Vector2(SocialSlide.HiddenX, 0);
        screen.createAClubHolder = create.Rect;
        screen.createClub = CreateClub.Create(create, "CREATE");
        // The form and the join panel each get a reference back to this screen, set here because
        // their Create methods do not receive it.
        screen.createClub.clubScreen = screen;
        create.SetActive(false);

        var join = UiKit.Stretch("JoinAClubHolder", body);
        join.Rect.AnchoredPosition = new Vector2(SocialSlide.HiddenX, 0);
        screen.joinAClubHolder = join.Rect;
        // The join panel is given the title label itself; ShowJoinClubHolder sets no header text,
        // unlike the methods that show the intro and the form.
        screen.joinClub = JoinClub.Create(join, frame.Title);
        screen.joinClub.clubScreen = screen;
        join.SetActive(false);
        return screen;
    }

    private static Button Choice(Element parent, string name, string title, string text, string icon, Vector2 position)
    {
        var card = UiKit.Box(name, parent, new Vector2(0.5f, 0.5f), position, new Vector2(ChoiceWidth, ChoiceHeight));
        // The frame picture accepts raycasts and serves as the button's target graphic, so the
        // whole card is the click area, not just its icon or title.
        var image = UiKit.Image(card, LobbyArt.Get(LobbyArt.TileFrameName), Color.White, sliced: true, raycast: true);
        var button = card.AddComponent<Button>();
        button.TargetGraphic = image;
        var iconBack = UiKit.Box("IconBack", card, new Vector2(0.5f, 1), new Vector2(0, -170), new Vector2(200, 200));
        UiKit.Image(iconBack, UiArt.Circle, Color.FromHex("#0B2219"));
        UiKit.Image(UiKit.Box("Icon", iconBack, new Vector2(140, 140)), LobbyArt.Icon(icon), Color.White);
        UiKit.Label("Title", card, title, UiTheme.TitleSize, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(ChoiceWidth - 60, 80), new Vector2(0, -340), new Vector2(0.5f, 1), bold: true);
        UiKit.Label("Text", card, text, UiTheme.BodySize - 2, UiTheme.TextMuted, TextAnchor.UpperCenter, new Vector2(ChoiceWidth - 100, 120), new Vector2(0, -440), new Vector2(0.5f, 1));
        return button;
    }
}
