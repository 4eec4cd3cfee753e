/*
 * Builds a modal prompt in code, slides it in from the side and hands it to the caller, who
 * attaches the click handlers and calls Close when done.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>A small sliding prompt of the private-table tile (join a club, how it works).</summary>
public sealed class ClubPrompt
{
    private ClubPrompt(Element root, RectTransform holder, Button positive, Button negative)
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

    public static ClubPrompt Show(Element parent, string text, string positive, string? negative)
    {
        var root = UiKit.Stretch("ClubPrompt", parent);
        // The half-transparent layer covers the parent and catches clicks, so nothing beneath can
        // be pressed while the prompt is open.
        UiKit.Image(root, UiArt.White, UiTheme.Blocker with { A = 0.55f }, raycast: true);
        var panel = UiKit.Panel("Holder", root, new Vector2(1000, 480), new Vector2(JoinPopup.HiddenX, 0));
        SocialLayout.Icon(panel.Element, "Clubs", new Vector2(0.5f, 1), new Vector2(0, -90), 110);
        UiKit.Label("Text", panel.Element, text, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(880, 170), new Vector2(0, 10));
        // A single button sits in the middle at 0; with two, centres at 180 and -180 and widths of
        // 320 leave a gap of 40.
        var yes = UiKit.Button("Positive", panel.Element, positive, new Vector2(320, 92), ButtonStyle.Primary, new Vector2(negative == null ? 0 : 180, 76), new Vector2(0.5f, 0));
        var no = UiKit.Button("Negative", panel.Element, negative ?? string.Empty, new Vector2(320, 92), ButtonStyle.Quiet, new Vector2(-180, 76), new Vector2(0.5f, 0));
        // The second button is built even without a text and only hidden, so Negative is never
        // null.
        no.Element.SetActive(negative != null);
        ScreenSlide.X(panel.Rect, 0f);
        return new ClubPrompt(root, panel.Rect, yes, no);
    }

    public void Close(Action? then)
    {
        // The prompt is destroyed after the slide ends, and then runs last, once it is gone; null
        // is allowed.
        ScreenSlide.X(Holder, JoinPopup.HiddenX, () =>
        {
            Element.Destroy(Root);
            then?.Invoke();
        });
    }
}
