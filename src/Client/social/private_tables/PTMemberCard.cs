/*
 * Shows one club member's trophy standing as a list row and moves that row to the place its rank
 * calls for. CreateTemplate builds the elements and assigns the card's fields, which PopulateCard
 * needs before it can write a member into them. The name, rank and trophies come from the record
 * passed in, while the role is looked up in the club manager's member list. PopulateCard ends by
 * starting PlaceByRankNextFrame without waiting for it, so the row takes its place after the call
 * has returned.
 */
using System.Globalization;
using System.Numerics;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.Data;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// One row of the club's private-table ranking: rank, avatar, name, club role and trophies of a member. The row
/// puts itself at list position rank − 1 a frame after it was filled, so the list follows the ranks whatever order
/// the rows were filled in.
/// </summary>
public class PTMemberCard : Component
{
    public Label rank = null!;
    public Label userName = null!;
    public Label title = null!;
    public Label gamesPlayed = null!;
    public Label gamesWon = null!;
    public Label Trophies = null!;
    public AvatarHolderUI avatarHolderUI = null!;
    public Image ownHighlight = null!;

    /// <summary>
    /// The record last shown; null until PopulateCard has run.
    /// </summary>
    public Metagame.PlayerTrophy? Member { get; private set; }

    public void PopulateCard(Metagame.PlayerTrophy member)
    {
        ArgumentNullException.ThrowIfNull(member);
        Member = member;
        var clubs = ClubManager.Instance;
        // Without a club manager there is no own user id to compare with, so the highlight is off.
        ownHighlight.Enabled = clubs != null && member.UserId == clubs.OwnUserId;
        var rankText = member.Rank.ToString(CultureInfo.InvariantCulture);
        // Ranks below 4 (the top three) get coloured text, from 4 on the plain number.
        rank.Text = member.Rank < 4 ? Constants.GetColoredText(rankText) : rankText;
        userName.Text = string.IsNullOrEmpty(member.DisplayName) ? member.Username : member.DisplayName;
        // The result is null both without a club manager and for a user missing from its list;
        // either way the title is emptied, so a refilled row doesn't keep the previous member's
        // role.
        var listed = clubs?.KnownMembers.FirstOrDefault(m => m.UserId == member.UserId);
        if (listed == null)
        {
            title.Text = string.Empty;
            Debugger.LogError(string.Format("Couldn't find the user in my club members list {0}", member.UserId), DebugType.Info, false);
        }
        else
        {
            title.Text = ClubArt.RoleLabel(listed.State);
        }

        gamesPlayed.Text = "-";
        gamesWon.Text = "-";
        Trophies.Text = member.TrophyCount.ToString(CultureInfo.InvariantCulture);
        avatarHolderUI.ApplySpritesFromAvatarCode(AvatarCode.ReadPlayerAvatar(member.AvatarCode, member.AvatarUrl));
        avatarHolderUI.ActivateAvatar(true);
        PlaceByRankNextFrame(Element, member.Rank).Forget();
    }

    /// <summary>Moves a row to list position rank − 1 one frame later; ranks below 1 leave it where it is.</summary>
    public static async Task PlaceByRankNextFrame(Element row, long rank)
    {
        // The wait lets rows added in the same pass join the parent first, so ChildCount below
        // counts them too.
        await FrameTask.NextFrame();
        // Checked after the wait because the row can be destroyed or detached during that frame.
        if (row.IsDestroyed || row.Parent == null || rank < 1)
        {
            return;
        }

        // Rank 12 among 10 children gives min(11, 9) = 9, the last place. The minimum is taken as
        // a long before the cast, so a huge rank can't overflow the int.
        var index = (int)Math.Min(rank - 1, row.Parent.ChildCount - 1);
        if (row.SiblingIndex != index)
        {
            row.SetSiblingIndex(index);
        }
    }

    /// <summary>A hidden row template under <paramref name="parent"/>.</summary>
    public static PTMemberCard CreateTemplate(Element parent)
    {
        var row = ClubLayout.Row(parent, "PTMemberCard");
        var card = row.AddComponent<PTMemberCard>();
        ClubLayout.RowBackground(row, ClubMemberCard.RowColour);
        var glow = UiKit.Stretch("OwnHighlight", row);
        glow.Rect.OffsetMin = new Vector2(6, 8);
        glow.Rect.OffsetMax = new Vector2(-6, -8);
        card.ownHighlight = UiKit.Image(glow, UiArt.PanelFlat, Color.FromHex("#E3B34B33"), sliced: true);
        card.ownHighlight.Enabled = false;
        var left = new Vector2(0, 0.5f);
        card.rank = UiKit.Label("Rank", row, "1", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(100, 60), new Vector2(60, 0), left, bold: true);
        var avatarSlot = UiKit.Box("AvatarSlot", row, left, new Vector2(180, 0), new Vector2(112, 112));
        card.avatarHolderUI = AvatarHolderUI.Create(avatarSlot, 112);
        // The x is a shared left edge of 260 plus half the label's width: 210 of 420 here and 150
        // of 300 for the title, so a new width needs a new offset.
        card.userName = SocialLayout.PlainLabel("UserName", row, UiTheme.HeadingSize - 2, UiTheme.Text, left, new Vector2(260 + 210, 20), new Vector2(420, 54), bold: true);
        card.title = UiKit.Label("Title", row, string.Empty, UiTheme.SmallSize + 2, UiTheme.Text, TextAnchor.MiddleLeft, new Vector2(300, 44), new Vector2(260 + 150, -30), left, bold: true);
        card.gamesPlayed = UiKit.Label("GamesPlayed", row, "-", UiTheme.BodySize, UiTheme.TextMuted, TextAnchor.MiddleCenter, new Vector2(120, 50), new Vector2(760, 0), left);
        card.gamesWon = UiKit.Label("GamesWon", row, "-", UiTheme.BodySize, UiTheme.TextMuted, TextAnchor.MiddleCenter, new Vector2(120, 50), new Vector2(880, 0), left);
        SocialLayout.Icon(row, "Trophy", left, new Vector2(980, 0), 52);
        card.Trophies = UiKit.Label("Trophies", row, "0", UiTheme.BodySize, UiTheme.GoldLight, TextAnchor.MiddleLeft, new Vector2(130, 50), new Vector2(1015 + 65, 0), left, bold: true);
        return card;
    }
}
