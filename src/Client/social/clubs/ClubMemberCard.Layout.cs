/*
 * Builds the club row as an element tree and hands the finished widgets to the fields that the
 * card's behaviour works with. CreateTemplate puts everything visible on one sliding element, then
 * attaches the action panel to it, with a button set per kind of action made by BuildOptionSet.
 * The three sets fill the same panel and start inactive; SetAdminOptions later activates at most
 * one and turns the matching slide distance into the row's target position. The distances set here
 * must therefore stay in step with the button sizes and offsets.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// A member row of 165: the sliding part holds the card (avatar, name and role, status, level, chips, the "..."
// option button) and, right of it, the action panel the slide uncovers.
public partial class ClubMemberCard
{
    private const float ActionWidth = 150f;
    private const float ActionHeight = 84f;
    public static readonly Color RowColour = Color.FromHex("#123D2BE6");
    public static readonly Color RequestColour = Color.FromHex("#E3B34B40");

    /// <summary>A hidden row template under <paramref name="parent"/>.</summary>
    public static ClubMemberCard CreateTemplate(Element parent)
    {
        var row = ClubLayout.Row(parent, "ClubMemberCard");
        var card = row.AddComponent<ClubMemberCard>();
        var slider = UiKit.Stretch("Slider", row);
        // Slide moves this inner element and not the row itself, so the row keeps its place in the
        // list while the card shifts sideways.
        card.rectTransform = slider.Rect;
        var back = ClubLayout.RowBackground(slider, RowColour);
        card.cardButton = back.Element.AddComponent<Button>();
        card.cardButton.TargetGraphic = back;
        // SetAdminOptions makes this button interactable only on rows that offer actions; without
        // a transition the background looks the same either way.
        card.cardButton.Transition = Transition.None;
        var glow = UiKit.Stretch("Highlight", back.Element);
        card.highlight = UiKit.Image(glow, UiArt.PanelFlat, RequestColour, sliced: true);
        // Stays off until SetAdminOptions finds that the member is a pending join request.
        card.highlight.Enabled = false;

        var left = new Vector2(0, 0.5f);
        var avatarSlot = UiKit.Box("AvatarSlot", slider, left, new Vector2(84, 0), new Vector2(112, 112));
        card.avatarHolderUI = AvatarHolderUI.Create(avatarSlot, 112);
        // The x values here and below are written as left edge plus half the width, because a
        // position refers to the centre: 160 + 200 places the 400 wide name from 160 to 560.
        card.userName = SocialLayout.PlainLabel("UserName", slider, UiTheme.HeadingSize - 2, UiTheme.Text, left, new Vector2(160 + 200, 22), new Vector2(400, 54), bold: true);
        card.userRank = UiKit.Label("UserRank", slider, string.Empty, UiTheme.SmallSize + 2, UiTheme.Text, TextAnchor.MiddleLeft, new Vector2(180, 44), new Vector2(160 + 90, -30), left, bold: true);
        card.Status = UiKit.Label("Status", slider, "Offline", UiTheme.SmallSize + 2, ClubArt.OfflineColour, TextAnchor.MiddleLeft, new Vector2(180, 44), new Vector2(350 + 90, -30), left);
        card.level = UiKit.Label("Level", slider, string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft, new Vector2(170, 50), new Vector2(580 + 85, 0), left);
        SocialLayout.Icon(slider, "Chip", left, new Vector2(790, 0), 48);
        card.chips = UiKit.Label("Chips", slider, "$0", UiTheme.BodySize, UiTheme.GoldLight, TextAnchor.MiddleLeft, new Vector2(200, 50), new Vector2(825 + 100, 0), left, bold: true);

        card.optionButton = UiKit.Button("OptionButton", slider, "•••", new Vector2(100, 76), ButtonStyle.Quiet, new Vector2(-66, 0), new Vector2(1, 0.5f));

        // The action panel sits right of the card; the list's viewport hides it until the row slides.
        var options = UiKit.Box("AdminOptions", slider, new Vector2(1, 0.5f), new Vector2(0, 0), new Vector2(720, 140));
        // Anchored to the card's right edge with its pivot on the left, the panel extends outwards
        // from the card, overlapping it by the 10 units set below. As a child of the slider it
        // travels with the card.
        options.Rect.Pivot = new Vector2(0, 0.5f);
        options.Rect.AnchoredPosition = new Vector2(-10, 0);
        card.adminOptions = options;
        card.requestOptions = BuildOptionSet(options, "RequestOptions", out var requestButtons, ("ACCEPT", ButtonStyle.Primary), ("DECLINE", ButtonStyle.Quiet));
        // The buttons come back in the order of the captions passed in, so adding or reordering an
        // action means changing these indexes too.
        card.acceptButton = requestButtons[0];
        card.declineButton = requestButtons[1];
        card.rankOptions = BuildOptionSet(options, "RankOptions", out var rankButtons, ("PROMOTE", ButtonStyle.Secondary), ("DEMOTE", ButtonStyle.Quiet), ("KICK", ButtonStyle.Quiet));
        card.promoteButton = rankButtons[0];
        card.demoteButton = rankButtons[1];
        card.kickButton = rankButtons[2];
        UiKit.Caption(card.kickButton)!.Color = Color.FromHex("#FF8A7A");
        card.inviteOptions = BuildOptionSet(options, "InviteOptions", out var inviteButtons, ("INVITE", ButtonStyle.Primary));
        card.inviteButton = inviteButtons[0];

        // Each panel's distance: its buttons plus a margin.
        card.slidXPos_requestOptions = 2 * (ActionWidth + 14) + 30;
        // Three buttons give 3 * 164 + 30 = 522. The last one ends 24 + 2 * 164 + 150 = 502 from
        // the panel's left, which is 492 from the card's edge, so 30 units stay free beside it.
        // These values replace the fields' initial ones.
        card.slidXPos_rankOptions = 3 * (ActionWidth + 14) + 30;
        card.slidXPos_inviteOptions = ActionWidth + 14 + 30;
        return card;
    }

    private static Element BuildOptionSet(Element options, string name, out Button[] buttons, params (string Caption, ButtonStyle Style)[] actions)
    {
        var set = UiKit.Stretch(name, options);
        buttons = new Button[actions.Length];
        for (var i = 0; i < actions.Length; i++)
        {
            // Button centres step by 164, the width plus a gap of 14, which gives 99, 263 and 427
            // for a set of three.
            var button = UiKit.Button(actions[i].Caption, set, actions[i].Caption, new Vector2(ActionWidth, ActionHeight), actions[i].Style,
                new Vector2(24 + ActionWidth / 2 + i * (ActionWidth + 14), 0), new Vector2(0, 0.5f));
            UiKit.Caption(button)!.FontSize = UiTheme.SmallSize;
            buttons[i] = button;
        }

        set.SetActive(false);
        return set;
    }
}
