/*
 * Builds the pop-up that invites the player to connect with Facebook: a dimmed full-screen root
 * with one panel holding a title, a text, a login button and a close button. Create adds the
 * component to the root, stores the panel and both buttons in its fields and returns it.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace Orbis.Services;

public partial class SocialLoginReminder
{
    private static readonly Vector2 PanelSize = new(1120, 620);

    public const string TXT_TITLE = "Keep your chips safe!";
    public const string TXT_BODY = "Connect with Facebook to keep your progress on every device and play with your friends.";
    public const string TXT_CONNECT = "Connect Facebook";

    /// <summary>Builds the reminder pop-up over a dimming background under <paramref name="parent"/> (a full-screen layer).</summary>
    public static SocialLoginReminder Create(Element parent)
    {
        var root = UiKit.Stretch("SocialLoginReminder", parent);
        root.AddComponent<CanvasGroup>();
        // Drawn at 60 % opacity and set to receive pointer input, so clicks beside the panel land
        // here and not on the lobby beneath.
        UiKit.Image(root, UiArt.White, UiTheme.Blocker with { A = 0.6f }, raycast: true);
        var reminder = root.AddComponent<SocialLoginReminder>();

        var panel = UiKit.Panel("SocialPopupHolder", root, PanelSize, new Vector2(LobbyPopupSlides.HiddenX, 30));
        reminder.SocialPopupHolder = panel.Rect;
        UiKit.Label("Title", panel.Element, TXT_TITLE, UiTheme.TitleSize, UiTheme.Gold, size: new Vector2(960, 90),
            position: new Vector2(0, -90), anchor: new Vector2(0.5f, 1f), bold: true);
        UiKit.Label("Body", panel.Element, TXT_BODY, UiTheme.BodySize, UiTheme.Text, size: new Vector2(900, 170), position: new Vector2(0, 20));
        // The caption comes back separately because its place among the button's children is
        // changed below.
        reminder.facebookLoginButton = UiKit.Button("FacebookLogin", panel.Element, TXT_CONNECT, new Vector2(520, 120), out var caption,
            ButtonStyle.Secondary, position: new Vector2(0, 105), anchor: new Vector2(0.5f, 0f));
        caption.Element.SetSiblingIndex(0);   // the first child marks where the coin effect starts
        reminder.closeButton = UiKit.CloseButton("Close", panel.Element, new Vector2(1, 1), new Vector2(15, 15));
        // Moves the reference point to the button's top-right corner, so it extends 15 units past
        // the panel's corner.
        reminder.closeButton.Rect.Pivot = new Vector2(1, 1);
        return reminder;
    }
}
