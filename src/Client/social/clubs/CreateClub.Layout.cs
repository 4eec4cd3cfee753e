/*
 * Lays out the club form and fills the component's widget fields, so that its behaviour can work
 * with them. Create attaches the component to the given holder, places fixed-size widgets from the
 * holder's corners, gives the badge, access type and flag placeholder pictures, and selects the
 * default country last. The submit caption is the only thing a caller varies. Positions are
 * centres, and y is negative going down from a top anchor.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The club form filling its holder: name and description on the left with the badge and access-type buttons
// under them, the chosen country and the flag grid on the right, the back and submit buttons at the bottom.
public partial class CreateClub
{
    private const int FlagColumns = 5;
    private const float ColumnWidth = 760f;

    /// <summary>Builds the form under <paramref name="holder"/>; <paramref name="submitCaption"/> is "CREATE" or "SAVE".</summary>
    public static CreateClub Create(Element holder, string submitCaption)
    {
        // The component sits on the holder itself, so activating or deactivating the holder does
        // the same to the form.
        var form = holder.AddComponent<CreateClub>();
        var topLeft = new Vector2(0, 1);
        // Half the column width, 380, centres the 760 wide inputs so that they start flush with
        // the holder's left edge.
        var leftX = ColumnWidth / 2;
        Caption(holder, "NameCaption", "CLUB NAME", new Vector2(leftX, -30));
        form.clubName = SocialLayout.Input(holder, "ClubName", "Name your club", topLeft, new Vector2(leftX, -96), new Vector2(ColumnWidth, 88));
        // Caps the typed name at 24 characters; the description below gets 80 and a smaller font
        // in a box of the same size.
        form.clubName.CharacterLimit = 24;
        Caption(holder, "DescriptionCaption", "DESCRIPTION", new Vector2(leftX, -176));
        form.clubDescription = SocialLayout.Input(holder, "ClubDescription", "What is your club about?", topLeft, new Vector2(leftX, -242), new Vector2(ColumnWidth, 88), UiTheme.SmallSize + 4);
        form.clubDescription.CharacterLimit = 80;

        Caption(holder, "BadgeCaption", "BADGE", new Vector2(190, -330));
        var badge = UiKit.Box("BadgeButton", holder, topLeft, new Vector2(190, -470), new Vector2(220, 220));
        // The circle takes the clicks for the badge button and is also kept as badgeBackground, so
        // its colour can change along with the badge picture. Both start from index 0.
        var badgeBack = UiKit.Image(badge, UiArt.Circle, ClubArt.BadgeBackground(0), raycast: true);
        form.badgeButton = badge.AddComponent<Button>();
        form.badgeButton.TargetGraphic = badgeBack;
        form.badgeBackground = badgeBack;
        form.badgeImage = UiKit.Image(UiKit.Box("Badge", badge, new Vector2(120, 136)), ClubArt.Badge(0), Color.White);
        // Placed relative to the badge's centre: the circle ends at -110 and this 34 high label
        // starts at -117, just under it.
        UiKit.Label("Tap", badge, "TAP TO CHANGE", UiTheme.SmallSize - 4, UiTheme.TextMuted, TextAnchor.MiddleCenter, new Vector2(240, 34), new Vector2(0, -134));

        Caption(holder, "AccessCaption", "ACCESS", new Vector2(560, -330));
        form.accessTypeButton = UiKit.Button("AccessType", holder, string.Empty, new Vector2(360, 96), out form.accessTypeLabel, ButtonStyle.Secondary,
            new Vector2(560, -420), topLeft);
        // Caption and lock picture form a pair, here the word Open with the unlocked picture;
        // change one and the other has to follow.
        form.accessTypeLabel.Text = "Open";
        // Moves the caption's left edge in by 60 to make room for the lock icon, which is centred
        // 56 from the button's left.
        form.accessTypeLabel.Rect.OffsetMin = new Vector2(60, 0);
        form.lockImage = UiKit.Image(UiKit.Box("Lock", form.accessTypeButton.Element, new Vector2(0, 0.5f), new Vector2(56, 0), new Vector2(40, 46)), ClubArt.unlocked, Color.White);
        UiKit.Label("AccessHint", holder, "Who can join: everyone, by invitation, or no one new.", UiTheme.SmallSize - 2, UiTheme.TextMuted, TextAnchor.UpperCenter,
            new Vector2(380, 100), new Vector2(560, -530), topLeft);

        // The right column starts at 840, 80 past the left one, so the 800 wide country box
        // centred at 840 + 400 spans 840 to 1640.
        var rightX = ColumnWidth + 80;
        var topRight = new Vector2(1, 1);
        Caption(holder, "CountryCaption", "COUNTRY", new Vector2(rightX + 120, -30));
        var chosen = UiKit.Box("SelectedCountry", holder, topLeft, new Vector2(rightX + 400, -96), new Vector2(800, 88));
        UiKit.Image(chosen, UiArt.ButtonDark, Color.White, sliced: true);
        form.selectedCountryFlag = UiKit.Image(UiKit.Box("Flag", chosen, new Vector2(0, 0.5f), new Vector2(70, 0), new Vector2(84, 56)), ClubArt.Flag(null, null), Color.White);
        form.selectedCountryName = SocialLayout.PlainLabel("Name", chosen, UiTheme.BodySize, UiTheme.Text, new Vector2(0, 0.5f), new Vector2(140 + 320, 0), new Vector2(640, 70), bold: true);
        // This area is measured from the holder's right edge but the country box above from its
        // left, so the two line up only when the holder is 1640 wide.
        var area = UiKit.Box("FlagsArea", holder, topRight, new Vector2(-400, -405), new Vector2(800, 500));
        UiKit.Image(area, UiArt.PanelFlat, Color.FromHex("#00000040"), sliced: true);
        var inner = UiKit.Stretch("Inner", area);
        // Insets the flags by 8 on each side of the dark panel, leaving 784 by 484 of the 800 by
        // 500.
        inner.Rect.OffsetMin = new Vector2(8, 8);
        inner.Rect.OffsetMax = new Vector2(-8, -8);
        // Both fields point to the same element, so a change to the area's size or children
        // through one is seen through the other.
        form.flagsArea = inner;
        form.flagsContainer = inner;

        var bottom = new Vector2(0, 0);
        // Centred at half its own width and height, the button sits flush in the bottom left
        // corner; the submit button mirrors this at the bottom right.
        form.backButton = UiKit.Button("Back", holder, "BACK", new Vector2(300, 96), ButtonStyle.Quiet, new Vector2(150, 48), bottom);
        form.createButton = UiKit.Button("Create", holder, submitCaption, new Vector2(400, 96), ButtonStyle.Primary, new Vector2(-200, 48), new Vector2(1, 0));
        // Comes last, after the flag picture and the country label have been created and assigned.
        form.SetCountry(DefaultCountry);
        return form;
    }

    private static void Caption(Element holder, string name, string text, Vector2 position)
    {
        // The text is centred on the given position, so a caller passes the middle of the widget
        // below it and not its left edge.
        UiKit.Label(name, holder, text, UiTheme.SmallSize, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(400, 40), position, new Vector2(0, 1), bold: true);
    }
}
