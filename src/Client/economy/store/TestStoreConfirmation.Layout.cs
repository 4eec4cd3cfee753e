using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.Store;

// The sheet's look: a dimmed screen and a panel rising from below, on a canvas of its own above the pop-ups.
public static partial class TestStoreConfirmation
{
    /// <summary>Above the pop-ups' canvas, so a card shown in a pop-up stays in view (and untouchable) under it.</summary>
    public const int SortingOrder = CanvasOrder.PopUp + 10;

    public const float HiddenY = -1300f;
    public const float BlockerAlpha = 0.6f;
    public const string ViewName = "TestStoreConfirmation";

    private static readonly Vector2 PanelSize = new(1000, 520);
    private const float ButtonX = 220f;
    private const float ButtonY = -150f;

    private static PopupView Build(Element parent)
    {
        var root = UiKit.Stretch(ViewName, parent);
        var canvas = root.AddComponent<Canvas>();
        canvas.OverrideSorting = true;
        canvas.SortingOrder = SortingOrder;
        root.AddComponent<GraphicRaycaster>();
        var view = root.AddComponent<PopupView>();

        // Catches every touch, so nothing under the sheet reacts while it asks.
        UiKit.Image(UiKit.Stretch("Blocker", root), UiArt.White, UiTheme.Blocker with { A = BlockerAlpha }, raycast: true);

        var panel = UiKit.Panel("Holder", root, PanelSize, new Vector2(0, HiddenY));
        view.holder = panel.Rect;
        view.header = UiKit.Label("Header", panel.Element, string.Empty, UiTheme.HeadingSize, UiTheme.Text,
            TextAnchor.MiddleCenter, new Vector2(880, 260), new Vector2(0, 80), bold: true);
        view.positive = UiKit.Button("Positive", panel.Element, TXT_BUY, new Vector2(380, 110), ButtonStyle.Primary, new Vector2(ButtonX, ButtonY));
        view.negative = UiKit.Button("Negative", panel.Element, TXT_CANCEL, new Vector2(380, 110), ButtonStyle.Quiet, new Vector2(-ButtonX, ButtonY));
        return view;
    }
}
