/*
 * Builds and fills one row card for a club in a list. CreateTemplate makes the elements with
 * placeholder art and texts and stores the widgets in the card's fields; PopulateInfo later copies
 * a club into those widgets, so it needs a card whose fields are already set. Art, colours and
 * texts come from ClubArt, row size and background from ClubLayout. Neither method adds a listener
 * to the button or sets InviteToken.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>The club card of the join lists: badge, name, flag, access text and member count; tapping opens the club.</summary>
public class ClubInfo : Component
{
    public Image clubBadge = null!;
    public Image clubBadgeBG = null!;
    public Label clubName = null!;
    public Image clubcountryFlag = null!;
    public Label clubState = null!;
    public Image lockImage = null!;
    public Label clubMembersCount = null!;
    public Button button = null!;

    /// <summary>
    /// Null until the first PopulateInfo, then the club last shown.
    /// </summary>
    public Metagame.Club? Club { get; private set; }

    /// <summary>The invitation token the card opens its club with (empty for a search result).</summary>
    public string InviteToken { get; set; } = string.Empty;

    public void PopulateInfo(Metagame.Club club)
    {
        ArgumentNullException.ThrowIfNull(club);
        Club = club;
        var badge = ClubArt.BadgeIndex(club.Badge);
        clubBadge.Sprite = ClubArt.Badge(badge);
        clubBadgeBG.Color = ClubArt.BadgeBackground(badge);
        clubName.Text = club.Name;
        clubcountryFlag.Sprite = ClubArt.Flag(club.Nation, ClubManager.Instance?.countryCodeNamePair);
        // Text and lock change together: a status without a text leaves both as they were, which
        // on a fresh template means "Open" with the unlocked picture.
        if (ClubArt.StatusText(club.Status) is { } status)
        {
            clubState.Text = status;
            lockImage.Sprite = ClubArt.Lock(club.Status);
        }

        clubMembersCount.Text = ClubArt.CardCount(club.EdgeCount);
    }

    /// <summary>A hidden card template under <paramref name="parent"/>.</summary>
    public static ClubInfo CreateTemplate(Element parent)
    {
        var row = ClubLayout.Row(parent, "ClubInfo");
        var card = row.AddComponent<ClubInfo>();
        var back = ClubLayout.RowBackground(row, ClubMemberCard.RowColour);
        // The button sits on the inset background, so the row's outer margins do not react to
        // taps.
        card.button = back.Element.AddComponent<Button>();
        card.button.TargetGraphic = back;
        var left = new Vector2(0, 0.5f);
        var badgeBack = UiKit.Box("BadgeBG", row, left, new Vector2(90, 0), new Vector2(124, 124));
        card.clubBadgeBG = UiKit.Image(badgeBack, UiArt.Circle, ClubArt.BadgeBackground(0));
        card.clubBadge = UiKit.Image(UiKit.Box("Badge", badgeBack, new Vector2(80, 91)), ClubArt.Badge(0), Color.White);
        // The x is a left edge of 180 plus half the 460 width; change the width and the 230 must
        // follow.
        card.clubName = SocialLayout.PlainLabel("ClubName", row, UiTheme.HeadingSize - 2, UiTheme.Text, left, new Vector2(180 + 230, 20), new Vector2(460, 56), bold: true);
        card.clubcountryFlag = UiKit.Image(UiKit.Box("Flag", row, left, new Vector2(210, -34), new Vector2(48, 32)), ClubArt.Flag(null, null), Color.White);
        card.lockImage = UiKit.Image(UiKit.Box("Lock", row, left, new Vector2(262, -34), new Vector2(26, 30)), ClubArt.unlocked, Color.White);
        card.clubState = UiKit.Label("ClubState", row, "Open", UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft, new Vector2(220, 40), new Vector2(284 + 110, -34), left);
        SocialLayout.Icon(row, "Friends", new Vector2(1, 0.5f), new Vector2(-190, 0), 52);
        card.clubMembersCount = UiKit.Label("MembersCount", row, "0/25", UiTheme.BodySize, UiTheme.GoldLight, TextAnchor.MiddleLeft,
            new Vector2(130, 50), new Vector2(-90, 0), new Vector2(1, 0.5f), bold: true);
        return card;
    }
}
