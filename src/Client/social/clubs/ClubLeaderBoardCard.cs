/*
 * Shows one club's standing as a leaderboard row. CreateTemplate builds the row on ClubLayout's
 * fixed-height holder and fills the widget fields, which Populate needs before it can write a club
 * into them. For rows other than the player's own club, Populate also starts a placement by rank
 * through PTMemberCard, so the row's position depends on club.Rank and not on the order of the
 * calls.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>One row of the clubs leaderboard; every row but the own-club one places itself by its rank.</summary>
public class ClubLeaderBoardCard : Component
{
    public Label rank = null!;
    public Image badge = null!;
    public Image badgeBG = null!;
    public Label clubName = null!;
    public Image nation = null!;
    public Label trophies = null!;

    /// <summary>
    /// Null until Populate has run, then the club last shown.
    /// </summary>
    public Metagame.Club? club { get; private set; }

    public void Populate(Metagame.Club club, bool isMyClub)
    {
        ArgumentNullException.ThrowIfNull(club);
        this.club = club;
        var text = club.Rank.ToString(CultureInfo.InvariantCulture);
        // Ranks below 4 get the coloured form: 3 is coloured, 4 is plain. A rank of 0 would be
        // coloured too.
        rank.Text = club.Rank < 4 ? Constants.GetColoredText(text) : text;
        var index = ClubArt.BadgeIndex(club.Badge);
        badge.Sprite = ClubArt.Badge(index);
        badgeBG.Color = ClubArt.BadgeBackground(index);
        clubName.Text = club.Name;
        nation.Sprite = ClubArt.Flag(club.Nation, ClubManager.Instance?.countryCodeNamePair);
        trophies.Text = club.TrophyCount.ToString(CultureInfo.InvariantCulture);
        // The own-club row stays where its creator put it.
        if (!isMyClub)
        {
            // Not awaited: Populate does not wait for the move, so callers must not rely on the
            // row's final position when it returns.
            PTMemberCard.PlaceByRankNextFrame(Element, club.Rank).Forget();
        }
    }

    /// <summary>A hidden row template under <paramref name="parent"/>.</summary>
    public static ClubLeaderBoardCard CreateTemplate(Element parent, string name = "ClubLeaderBoardCard")
    {
        var row = ClubLayout.Row(parent, name);
        var card = row.AddComponent<ClubLeaderBoardCard>();
        ClubLayout.RowBackground(row, ClubMemberCard.RowColour);
        var left = new Vector2(0, 0.5f);
        card.rank = UiKit.Label("Rank", row, "1", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(110, 60), new Vector2(66, 0), left, bold: true);
        var back = UiKit.Box("BadgeBG", row, left, new Vector2(190, 0), new Vector2(124, 124));
        card.badgeBG = UiKit.Image(back, UiArt.Circle, ClubArt.BadgeBackground(0));
        card.badge = UiKit.Image(UiKit.Box("Badge", back, new Vector2(80, 91)), ClubArt.Badge(0), Color.White);
        // The x is a left edge of 280 plus half the 500 width, so the name ends at 780, before the
        // flag.
        card.clubName = SocialLayout.PlainLabel("ClubName", row, UiTheme.HeadingSize - 2, UiTheme.Text, left, new Vector2(280 + 250, 0), new Vector2(500, 56), bold: true);
        card.nation = UiKit.Image(UiKit.Box("Nation", row, left, new Vector2(860, 0), new Vector2(84, 56)), ClubArt.Flag(null, null), Color.White);
        SocialLayout.Icon(row, "Trophy", left, new Vector2(960, 0), 52);
        card.trophies = UiKit.Label("Trophies", row, "0", UiTheme.BodySize, UiTheme.GoldLight, TextAnchor.MiddleLeft, new Vector2(130, 50), new Vector2(1000 + 65, 0), left, bold: true);
        return card;
    }
}
