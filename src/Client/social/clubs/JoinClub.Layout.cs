/*
 * Builds the join panel's element tree in code and fills the fields the panel's logic uses. Create
 * adds the component to the holder, lays out the left column, the right column, the hidden card
 * templates and the off-screen flag pop-up, then returns the component. Alternatives share one
 * place and are switched by SetActive: the search, invitations and club views on the left, and the
 * club list, member list and empty note on the right. SetTabLooks repaints the tabs from
 * currentActiveTap and has to be called after that field changes.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The join panel filling its holder: the left column shows the search form, the invitations note or the club
// view's details and actions; the right column the two tabs, the caption and the club or member list. The flag
// pop-up slides in over the whole panel.
public partial class JoinClub
{
    private const int FlagColumns = 8;
    private const float LeftColumn = 500f;
    private const float Gap = 24f;
    /// <summary>
    /// Resting x of the closed pop-up, left of the panel; opening slides from here to 0 and closing
    /// slides back.
    /// </summary>
    public const float FlagPopupHiddenX = -3100f;

    /// <summary>Builds the join panel under <paramref name="holder"/>.</summary>
    public static JoinClub Create(Element holder, Label headerText)
    {
        // The fields are filled only after the component is attached, so Bind must not run before
        // this method returns: OnBind reads the buttons and the details.
        var join = holder.AddComponent<JoinClub>();
        join.headerText = headerText;
        var topLeft = new Vector2(0, 1);

        var left = new Element("LeftColumn", holder);
        // Both anchors sit on the left edge and span the height, so SizeDelta gives the width,
        // 500, and adds nothing to the height.
        left.Rect.AnchorMin = new Vector2(0, 0);
        left.Rect.AnchorMax = new Vector2(0, 1);
        left.Rect.Pivot = new Vector2(0, 0.5f);
        left.Rect.SizeDelta = new Vector2(LeftColumn, 0);

        // Search form.
        join.leftSide_Search = UiKit.Stretch("LeftSide_Search", left);
        var search = join.leftSide_Search;
        UiKit.Image(search, UiArt.PanelFlat, ClubLayout.Card, sliced: true);
        var top = new Vector2(0.5f, 1);
        UiKit.Label("Caption", search, "FIND A CLUB", UiTheme.HeadingSize, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(460, 60), new Vector2(0, -60), top, bold: true);
        join.searchBar = SocialLayout.Input(search, "SearchBar", "Club name", top, new Vector2(0, -160), new Vector2(440, 88));
        join.searchBar.CharacterLimit = 24;
        UiKit.Label("CountryCaption", search, "COUNTRY", UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleCenter, new Vector2(440, 40), new Vector2(0, -250), top, bold: true);
        // Location spans -220 to 80 and Clear 90 to 220 around the middle, so the pair is as wide
        // as the 440 search bar, with a gap of 10.
        join.locationButton = UiKit.Button("Location", search, "ANY COUNTRY", new Vector2(300, 88), ButtonStyle.Quiet, new Vector2(-70, -320), top);
        UiKit.Caption(join.locationButton)!.FontSize = UiTheme.SmallSize + 2;
        var filter = UiKit.Box("CurrentNationFilter", join.locationButton.Element, new Vector2(96, 64));
        join.currentNationFilter = UiKit.Image(filter, ClubArt.Flag(null, null), Color.White);
        // Enabled doubles as the filter's state: OnSearchButtonClicked reads a country from this
        // image only while it is on, so it starts off over a placeholder flag.
        join.currentNationFilter.Enabled = false;
        join.clearButton = UiKit.Button("Clear", search, "CLEAR", new Vector2(130, 88), ButtonStyle.Quiet, new Vector2(155, -320), top);
        UiKit.Caption(join.clearButton)!.FontSize = UiTheme.SmallSize;
        join.clearButton.Element.SetActive(false);
        join.searchButton = UiKit.Button("Search", search, "SEARCH", new Vector2(440, 96), ButtonStyle.Primary, new Vector2(0, -440), top);
        UiKit.Label("Hint", search, "Leave the name empty to see the clubs we recommend.", UiTheme.SmallSize - 2, UiTheme.TextMuted, TextAnchor.UpperCenter,
            new Vector2(420, 100), new Vector2(0, -560), top);

        // Invitations note.
        join.leftSide_Invites = UiKit.Stretch("LeftSide_Invites", left);
        UiKit.Image(join.leftSide_Invites, UiArt.PanelFlat, ClubLayout.Card, sliced: true);
        SocialLayout.Icon(join.leftSide_Invites, "Clubs", top, new Vector2(0, -150), 150);
        UiKit.Label("Caption", join.leftSide_Invites, "INVITATIONS", UiTheme.HeadingSize, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(460, 60), new Vector2(0, -280), top, bold: true);
        UiKit.Label("Text", join.leftSide_Invites, "Clubs that invited you. Open one to see its members, then accept or reject the invitation.",
            UiTheme.SmallSize + 2, UiTheme.TextMuted, TextAnchor.UpperCenter, new Vector2(420, 200), new Vector2(0, -400), top);
        join.leftSide_Invites.SetActive(false);

        // Club view.
        join.leftSide_ClubView = UiKit.Stretch("LeftSide_ClubView", left);
        join.details = ClubLayout.Header(join.leftSide_ClubView, new Vector2(0.5f, 1), new Vector2(0, -320), new Vector2(LeftColumn, 640));
        var bottom = new Vector2(0.5f, 0);
        // Join and Request share this spot, since SwitchToClubView shows at most one of them.
        join.JoinButton = UiKit.Button("Join", join.leftSide_ClubView, "JOIN", new Vector2(LeftColumn, 96), ButtonStyle.Primary, new Vector2(0, 48), bottom);
        join.requestJoinButton = UiKit.Button("Request", join.leftSide_ClubView, "REQUEST TO JOIN", new Vector2(LeftColumn, 96), ButtonStyle.Primary, new Vector2(0, 48), bottom);
        // Half-width pair: each is 500 / 2 - 8 = 242 wide with its centre 129 off the middle, so
        // they span -250 to -8 and 8 to 250 and leave 16 between them.
        join.AcceptButton = UiKit.Button("Accept", join.leftSide_ClubView, "ACCEPT", new Vector2(LeftColumn / 2 - 8, 96), ButtonStyle.Primary, new Vector2(-LeftColumn / 4 - 4, 48), bottom);
        join.RejectButton = UiKit.Button("Reject", join.leftSide_ClubView, "REJECT", new Vector2(LeftColumn / 2 - 8, 96), ButtonStyle.Quiet, new Vector2(LeftColumn / 4 + 4, 48), bottom);
        join.leftSide_ClubView.SetActive(false);

        // Right column.
        var right = UiKit.Stretch("RightColumn", holder, new Vector2(LeftColumn + Gap, 0), Vector2.Zero);
        var (joinTab, _, _) = SocialLayout.Tab(right, "JoinClubsTap", "CLUBS", topLeft, new Vector2(SocialLayout.TabWidth / 2, -SocialLayout.TabHeight / 2));
        var (invitesTab, _, _) = SocialLayout.Tab(right, "InvitesTap", "INVITES", topLeft, new Vector2(SocialLayout.TabWidth * 1.5f + 16, -SocialLayout.TabHeight / 2));
        join.JoinClubsTapButton = joinTab;
        join.RequestsTapButton = invitesTab;
        join.invitesDot = ClubLayout.NotificationDot(invitesTab.Element);
        join.backButton = UiKit.Button("Back", right, "BACK", new Vector2(220, SocialLayout.TabHeight), ButtonStyle.Quiet, new Vector2(-110, -SocialLayout.TabHeight / 2), new Vector2(1, 1));
        // The label is 600 wide around x 310, so the text starts 10 in from the column's edge; it
        // is 60 high around 44, so it ends 74 below the tabs, and the list area starts at 84.
        join.subTitle = UiKit.Label("SubTitle", right, "Clubs", UiTheme.BodySize, UiTheme.GoldLight, TextAnchor.MiddleLeft,
            new Vector2(600, 60), new Vector2(310, -(SocialLayout.TabHeight + 44)), topLeft, bold: true);

        var area = UiKit.Stretch("ListArea", right, Vector2.Zero, new Vector2(0, -(SocialLayout.TabHeight + 84)));
        UiKit.Image(area, UiArt.PanelFlat, Color.FromHex("#00000040"), sliced: true);
        var inner = UiKit.Stretch("Inner", area);
        inner.Rect.OffsetMin = new Vector2(8, 8);
        inner.Rect.OffsetMax = new Vector2(-8, -8);
        var clubs = ClubLayout.List(inner, "ClubHolder");
        join.clubHolder = clubs.Scroll.Element;
        join.clubsContainer = clubs.Content;
        var members = ClubLayout.List(inner, "MemberHolder");
        join.memberHolder = members.Scroll.Element;
        join.membersContainer = members.Content;
        join.memberHolder.SetActive(false);
        join.noClubsFound = UiKit.Stretch("NoClubsFound", inner);
        UiKit.Label("Text", join.noClubsFound, "No clubs found", UiTheme.HeadingSize, UiTheme.TextMuted, bold: true);
        join.noClubsFound.SetActive(false);

        var templates = new Element("Templates", holder);
        // The inactive parent keeps the templates off the screen; AddCard and GetClubMembers clone
        // them into the lists and activate the clones.
        templates.SetActive(false);
        join.clubCardTemplate = ClubInfo.CreateTemplate(templates);
        join.memberCardTemplate = ClubMemberCard.CreateTemplate(templates);

        // Flag pop-up over the panel.
        var popup = UiKit.Stretch("FlagsPopup", holder);
        var dim = UiKit.Stretch("PopupBG", popup);
        // Reaches 100 beyond the pop-up on each side, so the dimming also covers a margin around
        // the panel.
        dim.Rect.OffsetMin = new Vector2(-100, -100);
        dim.Rect.OffsetMax = new Vector2(100, 100);
        join.popupBG = UiKit.Image(dim, UiArt.White, Color.FromHex("#000000A0"), raycast: true);
        // Off until the opening slide completes; OnLocationFilterClicked turns it on then, and
        // OnPopupCloseButton turns it off once its own slide is done.
        join.popupBG.Enabled = false;
        var box = UiKit.Panel("FlagsBox", popup, new Vector2(1260, 760)).Element;
        UiKit.Label("Title", box, "CHOOSE A COUNTRY", UiTheme.HeadingSize, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(800, 70), new Vector2(0, -50), new Vector2(0.5f, 1), bold: true);
        join.popupCloseButton = UiKit.CloseButton("Close", box, new Vector2(1, 1), new Vector2(-56, -50), 76);
        var flags = UiKit.Stretch("FlagsArea", box);
        flags.Rect.OffsetMin = new Vector2(30, 30);
        // The top inset of 100 clears the title, which spans 15 to 85 below the box's edge.
        flags.Rect.OffsetMax = new Vector2(-30, -100);
        join.flagsArea = flags;
        // Provisional: BuildFlags replaces it with the grid it makes from flagsArea.
        join.flagsContainer = flags;
        join.flagsPopupHolder = popup.Rect;
        popup.Rect.AnchoredPosition = new Vector2(FlagPopupHiddenX, 0);
        return join;
    }

    private void SetTabLooks()
    {
        SetTabLook(JoinClubsTapButton, currentActiveTap == ActiveTap.JoinTap);
        SetTabLook(RequestsTapButton, currentActiveTap == ActiveTap.InvitesTap);
    }

    private static void SetTabLook(Button button, bool selected)
    {
        // Needs an Image on the button's own element and a caption; both are used without a null
        // check, so a button lacking either throws here.
        button.Element.GetComponent<Image>()!.Sprite = selected ? UiArt.ButtonGreen : UiArt.ButtonDark;
        UiKit.Caption(button)!.Color = selected ? ClubArt.TabSelected : ClubArt.TabIdle;
    }
}
