/*
 * Builds a modal prompt in code and slides it in from the left of the screen. Show picks the text
 * and the buttons from the join choice and hands back the popup. It attaches no click handlers, so
 * the caller listens to Positive and Negative and ends the prompt through Close.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>The three join prompts of a live private table, chosen by the player's tokens.</summary>
public sealed class JoinPopup
{
    /// <summary>
    /// Parking x left of the screen: Show builds the panel here and slides it to 0, and Close
    /// slides it back.
    /// </summary>
    public const float HiddenX = -3100f;

    private JoinPopup(Element root, RectTransform holder, Button positive, Button negative)
    {
        Root = root;
        Holder = holder;
        Positive = positive;
        Negative = negative;
    }

    public Element Root { get; }

    public RectTransform Holder { get; }

    public Button Positive { get; }

    public Button Negative { get; }

    public static string TextOf(PrivateTableListItem.JoinChoice choice) => choice switch
    {
        PrivateTableListItem.JoinChoice.Confirm => "Joining a private table costs 1 token. Join the table?",
        PrivateTableListItem.JoinChoice.GiftToken => "This is your last token: it pays for your seat at this table. Join now?",
        _ => "You need a token to join a private table. Get tokens in the shop.",
    };

    public static JoinPopup Show(Element parent, PrivateTableListItem.JoinChoice choice)
    {
        var root = UiKit.Stretch("JoinPrivateTablePopup_" + choice, parent);
        // The dimmer takes raycasts, so clicks beside the panel don't reach the screen beneath.
        UiKit.Image(root, UiArt.White, UiTheme.Blocker with { A = 0.55f }, raycast: true);
        var panel = UiKit.Panel("Holder", root, new Vector2(1000, 520), new Vector2(HiddenX, 0));
        SocialLayout.Icon(panel.Element, "Token", new Vector2(0.5f, 1), new Vector2(0, -100), 110);
        UiKit.Label("Text", panel.Element, TextOf(choice), UiTheme.BodySize + 2, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(860, 160), new Vector2(0, 0));
        var insufficient = choice == PrivateTableListItem.JoinChoice.Insufficient;
        // Insufficient leaves one visible button, centred at x 0; otherwise it sits at 180,
        // mirroring Cancel at -180.
        var positive = UiKit.Button("Positive", panel.Element, insufficient ? "OK" : "JOIN", new Vector2(320, 96), ButtonStyle.Primary,
            new Vector2(insufficient ? 0 : 180, 80), new Vector2(0.5f, 0));
        var negative = UiKit.Button("Negative", panel.Element, "CANCEL", new Vector2(320, 96), ButtonStyle.Quiet, new Vector2(-180, 80), new Vector2(0.5f, 0));
        // Hidden rather than left out, so Negative is set for each choice.
        negative.Element.SetActive(!insufficient);
        var popup = new JoinPopup(root, panel.Rect, positive, negative);
        ScreenSlide.X(panel.Rect, 0f);
        return popup;
    }

    /// <summary>Slides the prompt out, then destroys it and runs the follow-up.</summary>
    public void Close(Action? then)
    {
        // The root must outlive the slide, so it is destroyed in the end callback; the follow-up
        // runs after that, and null just closes.
        ScreenSlide.X(Holder, HiddenX, () =>
        {
            Element.Destroy(Root);
            then?.Invoke();
        });
    }
}
