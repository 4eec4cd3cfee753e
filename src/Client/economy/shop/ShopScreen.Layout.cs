/*
 * Builds the shop's element tree and hands its parts to the `ShopScreen` fields that the rest of
 * the class works on. `Attach` calls `Create` and registers the result; `Create` makes the sliding
 * holder, the title bar and the pager, then walks `Sections` once to fill `offerContainers` and
 * the tabs together. Each container sits directly inside its own section element, and the profile
 * pass shows or hides a section through `container.Parent`, so that nesting has to stay. The
 * purchase overlay is built last under its own parent, so it does not slide with the holder.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using Timer = TexasHoldem.Utils.Timer;

namespace TexasHoldem.UI;

// The shop on the 1920x1080 canvas: a title bar with the category tabs and the close button, and below it the
// pager, a row of sections (special offers, free chips, offers, chips) each laid out as one block of cards. The
// purchase overlay lies on the overlay canvas, above every screen and under the pop-ups (the store's sheet).
public partial class ShopScreen
{
    public const float BarHeight = 130f;
    public const float PagerHeight = 800f;
    public const float CardSpacing = 24f;
    /// <summary>
    /// The total for both sides of a block, not for each: a card row gets 30 left and 30 right.
    /// </summary>
    public const float SectionPadding = 60;
    public static readonly Vector2 FreeChipsSize = new(640, 640);
    /// <summary>
    /// On the 1880 wide bar these insets leave 1300 for the tabs. Four tabs of 280, three dividers
    /// of 3 and six gaps of 20 take 1249, so a fifth caption would not fit at this size.
    /// </summary>
    private const int TabsLeft = 420;
    private const int TabsRight = 160;

    /// <summary>The sections in pager order: the container index each fills and its tab caption (none: no tab).</summary>
    public static readonly (int Container, string? Tab)[] Sections =
    [
        (TimedOffersContainer, "SPECIAL OFFERS"),
        (1, "FREE CHIPS"),
        (UntimedOffersContainer, "OFFERS"),
        (ChipPacksContainer, "CHIPS"),
        (3, null),
        (4, null),
    ];

    private static readonly Color BarColour = Color.FromHex("#04170FF0");

    /// <summary>Registers the shop, gives the lobby's offer countdown to it and sends the lobby's countdown end back.</summary>
    public static ShopScreen Attach(UIManager ui, Element screensRoot, Element overlayRoot, MainMenuScreen mainMenu)
    {
        // The lobby's own timer object is passed on, so when `GetClosestOfferTime` sets, starts or
        // stops `OfferTimer` it acts on the lobby's countdown.
        var shop = Create(screensRoot, overlayRoot, mainMenu.specialOfferTimer);
        ui.RegisterScreen(shop);
        return shop;
    }

    /// <summary>Builds the shop; <paramref name="offerTimer"/> is the lobby's special-offer countdown (a new one without).</summary>
    public static ShopScreen Create(Element parent, Element overlayParent, Timer? offerTimer = null)
    {
        // Comes before the pages are built, because `CreateFreeChipsPage` already fetches its
        // frame from `ShopArt`.
        ShopArt.Register(parent.Host.Assets);
        var root = UiKit.Stretch("ShopScreen", parent);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<ShopScreen>();

        var holder = UiKit.Stretch("MainHolder", root);
        // Starts where `HideScreen` leaves it, out of view to the left; `ShowScreen` slides it to
        // `ShownX`.
        holder.Rect.AnchoredPosition = new Vector2(HiddenX, 0);
        screen.mainHolder = holder.Rect;
        UiKit.Image(UiKit.Stretch("Backdrop", holder), UiArt.FeltBackground, Color.White, raycast: true);
        UiKit.Image(UiKit.Stretch("Shade", holder), UiArt.White, Color.FromHex("#00000040"));

        var bar = new Element("TitleBar", holder);
        UiKit.Place(bar.Rect, new Vector2(0.5f, 1), new Vector2(0, -BarHeight / 2 - 10), new Vector2(1880, BarHeight));
        UiKit.Image(bar, UiArt.PanelFlat, BarColour, sliced: true, raycast: true);
        var icon = UiKit.Box("Icon", bar, new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(88, 88));
        UiKit.Image(icon, LobbyArt.Icon("Shop"), Color.White);
        UiKit.Label("Title", bar, "SHOP", UiTheme.TitleSize, UiTheme.GoldLight, TextAnchor.MiddleLeft,
            new Vector2(260, 80), new Vector2(270, 0), new Vector2(0, 0.5f), bold: true);
        screen.backButton = UiKit.CloseButton("Close", bar, new Vector2(1, 0.5f), new Vector2(-70, 0), 88);

        var (pager, content) = CreatePager(holder);
        screen.scrollSnapRect = pager;
        // Indexed by container number, not by pager position, so the numbers in `Sections` must be
        // 0 to 5 with each used once. The chips, for example, come fourth in the pager but are
        // stored at index 5.
        screen.offerContainers = new Element[Sections.Length];
        var tabs = new List<CategoryButtons>();
        // Between the title and the close button.
        var tabRow = UiKit.Row("Tabs", bar, 20, TextAnchor.MiddleCenter, new RectOffset(TabsLeft, TabsRight, 0, 0));
        foreach (var (container, tab) in Sections)
        {
            var section = new Element("Section" + container, content);
            section.Rect.SizeDelta = new Vector2(0, PagerHeight);
            var page = container == 1 ? CreateFreeChipsPage(section, screen) : CreateCardPage(section);
            page.Tag = ScrollSnapRect.OnePageCategoryTag;
            screen.offerContainers[container] = page;
            if (container == 1)
            {
                // `Initialize` deactivates every section without this tag. Card sections wait
                // hidden until a first card arrives, but nothing in the profile pass would turn
                // the free chips on again.
                section.Tag = AlwaysOnTag;
            }

            if (tab != null)
            {
                // The count is read before the new tab is added: with four captions it runs 0, 1,
                // 2, 3 against 3, so the last tab gets no divider.
                tabs.Add(CreateTab(tabRow, tab, tabs.Count < Sections.Count(s => s.Tab != null) - 1));
            }
        }

        pager.categoryButtons = tabs.ToArray();
        screen.loadingScreen = CreateLoadingScreen(overlayParent);
        screen.OfferTimer = offerTimer ?? root.AddComponent<Timer>();
        return screen;
    }

    private static (ScrollSnapRect Pager, Element Content) CreatePager(Element holder)
    {
        var view = new Element("Pager", holder);
        view.Rect.AnchorMin = new Vector2(0, 0.5f);
        view.Rect.AnchorMax = new Vector2(1, 0.5f);
        view.Rect.SizeDelta = new Vector2(0, PagerHeight);
        // Moves the centre down by half of the 140 that the bar and its top gap take, that is by
        // 70. On the 1080 canvas the 800 high pager then has 70 free above and below it.
        view.Rect.AnchoredPosition = new Vector2(0, -(BarHeight + 10) / 2);
        // Transparent, but it catches the drag that scrolls the sections.
        UiKit.Image(view, UiArt.White, Color.White.WithAlpha(0), raycast: true);
        var scroll = view.AddComponent<ScrollRect>();
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Unrestricted;
        var content = UiKit.Box("Content", view, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, PagerHeight));
        // `FreeChipsCategory` walks this element's direct children and counts the active ones, so
        // only sections belong in it.
        scroll.Content = content.Rect;
        scroll.Viewport = view.Rect;
        var pager = view.AddComponent<ScrollSnapRect>();
        pager.startingCategory = 0;
        return (pager, content);
    }

    // A block of cards side by side; the block is as wide as its cards.
    private static Element CreateCardPage(Element section)
    {
        var page = new Element("Cards", section);
        page.Rect.SizeDelta = new Vector2(0, PagerHeight);
        var row = page.AddComponent<HorizontalLayoutGroup>();
        row.Spacing = CardSpacing;
        row.ChildAlignment = TextAnchor.MiddleCenter;
        row.Padding = new RectOffset((int)SectionPadding / 2, (int)SectionPadding / 2, 0, 0);
        // The row only positions the cards; each keeps the size it was created with.
        row.ChildControlWidth = false;
        row.ChildControlHeight = false;
        row.ChildForceExpandWidth = false;
        row.ChildForceExpandHeight = false;
        // Takes the width from the row: three cards of 400, say, give 1200 + 48 spacing + 60
        // padding = 1308.
        page.AddComponent<ContentSizeFitter>().HorizontalFit = FitMode.PreferredSize;
        return page;
    }

    private static Element CreateFreeChipsPage(Element section, ShopScreen screen)
    {
        var page = new Element("FreeChips", section);
        page.Rect.SizeDelta = new Vector2(FreeChipsSize.X + SectionPadding, PagerHeight);
        var holder = UiKit.Box("FreeChipsHolder", page, FreeChipsSize);
        UiKit.Image(holder, ShopArt.Get(ShopArt.FrameNormal), Color.White, sliced: true, raycast: true);
        // Kept so that `FreeChipsCategory` can find the section this panel lies in.
        screen.freeChipsHolder = holder;
        screen.freeChips = FreeChipsScreen.Create(holder);
        return page;
    }

    private static CategoryButtons CreateTab(HorizontalLayoutGroup row, string caption, bool divider)
    {
        var tab = UiKit.Slot("Tab_" + caption, row, new Vector2(280, 80));
        // Invisible, but it makes the whole 280x80 slot clickable rather than just the caption.
        UiKit.Image(tab, UiArt.White, Color.White.WithAlpha(0), raycast: true);
        var button = tab.AddComponent<Button>();
        var text = UiKit.Label("Text", tab, caption, UiTheme.SmallSize + 4, UiTheme.TextMuted, bold: true);
        // one line; a long category name is drawn a little smaller rather than past the tab
        text.Wrap = false;
        text.EnableAutoSizing = true;
        text.FontSizeMin = UiTheme.SmallSize - 4;
        text.FontSizeMax = UiTheme.SmallSize + 4;
        Element? line = null;
        if (divider)
        {
            line = UiKit.Slot("Divider", row, new Vector2(3, 56));
            UiKit.Image(line, UiArt.White, UiTheme.GoldDark);
        }

        return new CategoryButtons(button, line);
    }

    private static Element CreateLoadingScreen(Element parent)
    {
        var overlay = UiKit.Stretch("PurchaseOverlay", parent);
        // Covers the full canvas and catches clicks, so nothing beneath can be pressed while a
        // purchase is pending.
        UiKit.Image(overlay, UiArt.White, Color.FromHex("#000000B0"), raycast: true);
        var panel = UiKit.Panel("Panel", overlay, new Vector2(720, 220)).Element;
        var chip = UiKit.Box("Chip", panel, new Vector2(0, 0.5f), new Vector2(110, 0), new Vector2(110, 110));
        UiKit.Image(chip, LobbyArt.Chip(1), Color.White);
        UiKit.Label("Text", panel, "Waiting for the store\u2026", UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleLeft,
            new Vector2(480, 90), new Vector2(420, 0), new Vector2(0, 0.5f), bold: true);
        // Starts inactive, which `HideLoadingScreen` takes as nothing to hide; `ShowLoadingScreen`
        // activates it.
        overlay.SetActive(false);
        return overlay;
    }
}
