using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;
using Timer = TexasHoldem.Utils.Timer;

namespace TexasHoldem.UI;

// The lobby's layout, built in code on the 1920x1080 canvas: a header bar at the top, the strip of table tiles in
// the middle and the entry bar at the bottom, all inside the sliding main holder.
public partial class MainMenuScreen
{
    public const float HeaderHeight = 150f;
    public const float EntryBarHeight = 220f;
    public const float TileHeight = 620f;

    // The bars keep this margin to the screen's sides; the header hangs 10 below the top, the entry bar stands 12
    // above the bottom, and the strip keeps 10 and 20 to them.
    private const float SideMargin = 20f;
    private const float HeaderTop = 10f;
    private const float EntryBarBottom = 12f;

    // Header, from the left: avatar with name and level; in the middle the chips, tokens and trophies (x from the
    // centre); on the right the players online and the settings (x from the right edge).
    private const float AvatarSize = 108f;
    private const float AvatarX = 84f;
    private const float NameX = 160f;
    private const float ChipsX = -270f;
    private const float TokensX = 80f;
    private const float TrophiesX = 310f;
    private const float OnlineX = -345f;
    private const float SettingsX = -84f;
    private static readonly Vector2 BalanceSize = new(210, 88);

    // The strip is wider than its tiles by this much, so the first and last tile can come to the middle.
    private const float StripMargin = 1500f;
    private const float StripSpacing = 40f;

    // Entry bar: buttons at a fixed step from the left; daily bonus and free chips at the same step before the
    // shop on the right, with the special offer's countdown over the shop.
    private static readonly Vector2 EntrySize = new(150, 190);
    private const float EntryStep = 184f;
    private const int EntryLeftPadding = 25;
    private static readonly Vector2 ShopSize = new(330, 130);
    private const int ShopRightMargin = 50;
    private const int ShopGap = 37;
    private const float CaptionSize = 21f;

    // A tile: the face, and beside it (open) the info panel, the two together as wide as the canvas minus margins.
    private const float TileWidth = 900f;
    private const float OpenTileWidth = 1840f;
    private const float PanelGap = 20f;

    private static readonly Color HeaderColour = Color.FromHex("#04170FE8");
    private static readonly Color OnlineGreen = Color.FromHex("#3DDC84");

    /// <summary>The table kinds of the strip, in strip order, with their title, tagline and description.</summary>
    public static readonly (Api.TableMode Mode, string Title, string Tagline, string About)[] TableKinds =
    [
        (Api.TableMode.Classic, "CLASSIC", "Texas Hold'em", "The game as it is played around the world: two hole cards, five on the board, best hand wins."),
        (Api.TableMode.Rapid, "RAPID", "Fast fold poker", "Fold and jump straight to a new table with new cards. No waiting for the hand to finish."),
        (Api.TableMode.Domination, "DOMINATION", "Winter tables", "Seasonal tables with bigger stakes. Take the pot and rule the table."),
    ];

    /// <summary>
    /// Builds the lobby screen under <paramref name="parent"/> (a full-screen element of the screens canvas) and
    /// returns it unbound and uninitialised; register it with the navigation manager.
    /// </summary>
    public static MainMenuScreen Create(Element parent, MainMenuLinks? links = null)
    {
        // Other views find the lobby's and the avatars' pictures by name in the asset store.
        LobbyArt.Register(parent.Host.Assets);
        var root = UiKit.Stretch("MainMenu", parent);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<MainMenuScreen>();
        screen.links = links ?? MainMenuLinks.Default;

        var holder = UiKit.Stretch("MainHolder", root);
        holder.Rect.AnchoredPosition = new Vector2(HiddenX, 0);
        screen.mainHolder = holder.Rect;

        var strip = screen.BuildStrip(holder);
        var header = screen.BuildHeader(holder);
        var entryBar = screen.BuildEntryBar(holder);

        // The parts the tutorial can make untouchable while it points at something.
        foreach (var part in new[] { strip, header, entryBar })
        {
            screen.blockForFTUE.Add(part.AddComponent<CanvasGroup>());
        }

        screen.JoinClubPopup = BuildJoinClubPrompt(root);

        var templates = new Element("TileTemplates", root);
        templates.SetActive(false);
        foreach (var (mode, title, tagline, about) in TableKinds)
        {
            screen.lobbyTableUIPrefabs.Add(CreateTileTemplate(templates, mode, title, tagline, about));
        }

        return screen;
    }

    private Element BuildHeader(Element holder)
    {
        // A full-screen slot the header rests in, so that sliding it by 300 takes the whole header out of view.
        var slot = UiKit.Stretch("MenuHeader", holder);
        menuHeader = slot.Rect;
        var header = new Element("Header", slot);
        header.Rect.AnchorMin = new Vector2(0, 1);
        header.Rect.AnchorMax = new Vector2(1, 1);
        header.Rect.Pivot = new Vector2(0.5f, 1);
        header.Rect.SizeDelta = new Vector2(-2 * SideMargin, HeaderHeight - 14);
        header.Rect.AnchoredPosition = new Vector2(0, -HeaderTop);
        UiKit.Image(header, UiArt.PanelFlat, HeaderColour, sliced: true, raycast: true);

        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        var centre = new Vector2(0.5f, 0.5f);

        var profile = UiKit.Box("ProfileButton", header, left, new Vector2(240, 0), new Vector2(460, 126));
        profileButton = TransparentButton(profile);

        maleAvatar = AvatarHolderUI.Create(header, AvatarSize, "Avatar");
        UiKit.Place(maleAvatar.holder!.Rect, left, new Vector2(AvatarX, 0), new Vector2(AvatarSize, AvatarSize));
        maleAvatar.ActivateAvatar(false);

        nicknameText = LeftLabel("Nickname", header, left, new Vector2(NameX, 24), new Vector2(300, 50), UiTheme.HeadingSize * 0.9f, UiTheme.Text, bold: true);
        levelText = LeftLabel("Level", header, left, new Vector2(NameX, -28), new Vector2(110, 38), UiTheme.SmallSize, UiTheme.GoldLight, bold: true);
        var bar = UiKit.Box("LevelBar", header, left, Vector2.Zero, new Vector2(200, 24));
        bar.Rect.Pivot = new Vector2(0, 0.5f);
        bar.Rect.AnchoredPosition = new Vector2(NameX + 110, -28);
        UiKit.Image(bar, Art(header, LobbyArt.BarBackName), Color.White, sliced: true);
        var fill = UiKit.Stretch("Fill", bar);
        fill.Rect.OffsetMin = new Vector2(3, 3);
        fill.Rect.OffsetMax = new Vector2(-3, -3);
        levelProgress = UiKit.Image(fill, Art(header, LobbyArt.BarFillName), Color.White);
        levelProgress.Type = ImageType.Filled;
        levelProgress.FillMethod = FillMethod.Horizontal;
        levelProgress.FillOrigin = FillOrigin.Left;
        levelProgress.FillAmount = 0;

        var chips = UiKit.Box("Chips", header, centre, new Vector2(ChipsX, 0), BalanceSize with { X = 380 });
        UiKit.Image(chips, UiArt.ButtonDark, Color.White, sliced: true, raycast: true);
        chipsButton = chips.AddComponent<Button>();
        Icon(chips, "Chip", new Vector2(0, 0.5f), new Vector2(48, 0), 66);
        chipsText = UiKit.Label("ChipsText", chips, "$0", 40, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(220, 70), new Vector2(3, 0), bold: true);
        var plus = Icon(chips, "Plus", new Vector2(1, 0.5f), new Vector2(-44, 0), 62);
        plus.RaycastTarget = true;
        getChipsButton = plus.Element.AddComponent<Button>();
        getChipsButton.TargetGraphic = plus;

        Balance(header, "Tokens", "Token", TokensX, raycast: false, out tokenText);
        trophiesButton = Balance(header, "Trophies", "Trophy", TrophiesX, raycast: true, out trophiesText).AddComponent<Button>();

        var online = UiKit.Box("PlayersOnline", header, right, new Vector2(OnlineX, 0), new Vector2(300, 100));
        var dot = UiKit.Box("Dot", online, new Vector2(0, 0.5f), new Vector2(22, 16), new Vector2(20, 20));
        UiKit.Image(dot, UiArt.Circle, OnlineGreen);
        ccuText = LeftLabel("CcuText", online, new Vector2(0, 0.5f), new Vector2(44, 16), new Vector2(250, 50), 40, UiTheme.Text, bold: true);
        ccuText.Text = "0";
        LeftLabel("Caption", online, new Vector2(0, 0.5f), new Vector2(16, -28), new Vector2(280, 34), UiTheme.SmallSize * 0.85f, UiTheme.TextMuted)
            .Text = "PLAYERS ONLINE";

        // Big balances and long names stay inside their boxes: numbers get smaller, a name too long even then
        // ends with an ellipsis.
        foreach (var label in new[] { chipsText, tokenText, trophiesText, nicknameText })
        {
            FitOnOneLine(label, label.FontSize * 0.5f);
        }

        nicknameText.Overflow = TextOverflow.Ellipsis;
        // The player's name comes from the server as he typed it: shown as written, never as markup.
        nicknameText.RichText = false;

        var settings = Icon(header, "Settings", right, new Vector2(SettingsX, 0), 92);
        settings.Element.Name = "SettingsButton";
        settings.RaycastTarget = true;
        settingsButton = settings.Element.AddComponent<Button>();
        settingsButton.TargetGraphic = settings;
        return header;
    }

    private Element BuildStrip(Element holder)
    {
        var strip = UiKit.Stretch("LobbyScroll", holder, new Vector2(0, EntryBarHeight + 20), new Vector2(0, -HeaderHeight - HeaderTop));
        UiKit.Image(strip, UiArt.White, Color.Clear, raycast: true);
        strip.AddComponent<RectMask2D>();
        var scroll = strip.AddComponent<ScrollRect>();
        scroll.Horizontal = true;
        scroll.Vertical = false;
        scroll.MovementType = MovementType.Clamped;
        scroll.Viewport = strip.Rect;

        var content = new Element("Tables", strip);
        content.Rect.AnchorMin = new Vector2(0, 0.5f);
        content.Rect.AnchorMax = new Vector2(0, 0.5f);
        content.Rect.Pivot = new Vector2(0, 0.5f);
        content.Rect.SizeDelta = new Vector2(TableKinds.Length * TileWidth + StripMargin, TileHeight);
        var layout = content.AddComponent<HorizontalLayoutGroup>();
        layout.ChildAlignment = TextAnchor.MiddleCenter;
        layout.Spacing = StripSpacing;
        layout.ChildControlWidth = true;
        layout.ChildControlHeight = false;
        layout.ChildForceExpandWidth = false;
        layout.ChildForceExpandHeight = false;
        scroll.Content = content.Rect;
        lobbyScrollRect = scroll;
        lobbyTablesParent = content.Rect;

        // Let go, the strip stops with its outer tiles in view; where its edges cut a tile, the tile fades out.
        var rest = strip.AddComponent<LobbyStripRest>();
        rest.scroll = scroll;
        rest.tiles = lobbyTables;
        rest.edgeGap = StripSpacing;
        var fade = UiKit.Stretch("EdgeFade", strip).AddComponent<StripEdgeFade>();
        fade.background = UiArt.FeltBackground;
        fade.tiles = lobbyTables;
        return strip;
    }

    private Element BuildEntryBar(Element holder)
    {
        var bar = new Element("EntryBar", holder);
        bar.Rect.AnchorMin = Vector2.Zero;
        bar.Rect.AnchorMax = new Vector2(1, 0);
        bar.Rect.Pivot = new Vector2(0.5f, 0);
        bar.Rect.SizeDelta = new Vector2(-2 * SideMargin, EntryBarHeight);
        bar.Rect.AnchoredPosition = new Vector2(0, EntryBarBottom);
        UiKit.Image(bar, UiArt.PanelFlat, HeaderColour, sliced: true, raycast: true);

        var entries = UiKit.Row("Entries", bar, EntryStep - EntrySize.X, padding: new RectOffset(EntryLeftPadding, 0, 0, 0));
        leaderboardButton = EntryButton(entries, "Leaderboard", "LEADERBOARD").Button;
        friendsButton = EntryButton(entries, "Friends", "FRIENDS").Button;

        // Clubs for a player without one, my club (the same place) for a member; each with its red dot.
        var clubs = EntryButton(entries, "Clubs", "CLUBS", withDot: true);
        clubOnBoardingButton = clubs.Button;
        clubInviteDot = clubs.Dot!;
        var myClub = UiKit.Slot("MyClub", entries, EntrySize);
        UiKit.Image(myClub, UiArt.White, Color.Clear, raycast: true);
        myClubButton = myClub.AddComponent<Button>();
        var badge = UiKit.Box("Badge", myClub, new Vector2(0.5f, 0.5f), new Vector2(0, 26), new Vector2(80, 90));
        myClubBadge = UiKit.Image(badge, Art(badge, LobbyArt.BadgePrefix + 0), Color.White);
        clubJoinRequestDot = Dot(myClub, "JoinRequestDot");
        Caption(myClub, "MY CLUB");
        myClub.SetActive(false);

        chatButton = EntryButton(entries, "Chat", "CHAT").Button;
        chatNotificationNumber = UiKit.Badge("UnreadChat", chatButton.Element, new Vector2(0.5f, 0.5f), new Vector2(40, 62), 46);
        chatNotificationDot = chatNotificationNumber.Element.Parent!;
        chatNotificationDot.SetActive(false);

        var challenges = EntryButton(entries, "Challenges", "CHALLENGES");
        ChallangesButton = challenges.Button;
        challengesRemainingTimeText = challenges.Countdown;
        challengesTimer = ChallangesButton.Element.AddComponent<Timer>();
        AchivementsButton = EntryButton(entries, "Achievements", "ACHIEVEMENTS").Button;

        var rewards = UiKit.Row("Rewards", bar, EntryStep - EntrySize.X, TextAnchor.MiddleRight,
            new RectOffset(0, ShopRightMargin + (int)ShopSize.X + ShopGap, 0, 0));
        var daily = EntryButton(rewards, "DailyReward", "DAILY BONUS");
        DailyRewardButton = daily.Button;
        dailyRewardRemainingTimeText = daily.Countdown;
        dailyRewardTimer = DailyRewardButton.Element.AddComponent<Timer>();
        dailyRewardGiftBox = daily.Icon.Element.AddComponent<ClipPlayer>();
        dailyRewardGiftBox.PlayAutomatically = false;
        dailyRewardGiftBox.MaxSamplesPerSecond = 30;
        dailyRewardGiftBoxClip = new AnimationClip("GiftBoxReady", WrapMode.Loop)
            .AnimateScale(string.Empty, (0f, Vector3.One), (0.4f, new Vector3(1.12f, 1.12f, 1)), (0.8f, Vector3.One))
            .AnimateRotation(string.Empty, (0f, 0f), (0.2f, -7f), (0.6f, 7f), (0.8f, 0f));
        dailyRewardGiftBox.AddClip(dailyRewardGiftBoxClip);

        var freeChips = EntryButton(rewards, "FreeChips", "FREE CHIPS");
        freeChipsButton = freeChips.Button;
        freeChipsRemainingTimeText = freeChips.Countdown;
        freeChipsTimer = freeChipsButton.Element.AddComponent<Timer>();
        var tag = UiKit.Box("ReadyTag", freeChipsButton.Element, new Vector2(0.5f, 0.5f), new Vector2(-40, 78), new Vector2(110, 40));
        UiKit.Image(tag, UiArt.ButtonGold, Color.White, sliced: true);
        UiKit.Label("Text", tag, "READY!", 22, UiTheme.TextOnGold, bold: true);
        FreeChipsTag = tag;
        tag.SetActive(false);

        var right = new Vector2(1, 0.5f);
        var shopX = -(ShopRightMargin + ShopSize.X / 2);
        shopButton = UiKit.Button("Shop", bar, "SHOP", ShopSize, out var shopCaption, ButtonStyle.Primary, new Vector2(shopX, 0), right);
        shopCaption.FontSize = UiTheme.HeadingSize;
        shopCaption.Rect.AnchoredPosition = new Vector2(36, 0);
        var shopIcon = Icon(shopButton.Element, "Shop", new Vector2(0, 0.5f), new Vector2(60, 0), 78);
        shopIcon.Element.SetAsFirstSibling();

        var offer = UiKit.Box("SpecialOffer", bar, right, new Vector2(shopX, 104), new Vector2(300, 56));
        UiKit.Image(offer, UiArt.ButtonGreen, Color.White, sliced: true);
        Icon(offer, "Offer", new Vector2(0, 0.5f), new Vector2(30, 0), 44);
        specialOfferRemainingTimeText = UiKit.Label("Countdown", offer, string.Empty, 26, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(230, 48), new Vector2(24, 0), bold: true);
        specialOfferTimer = offer.AddComponent<Timer>();
        SpecialOfferHolder = offer;
        offer.SetActive(false);
        return bar;
    }

    private static PopupView BuildJoinClubPrompt(Element root)
    {
        var template = UiKit.Stretch("JoinClubPrompt", root);
        var view = template.AddComponent<PopupView>();
        var blocker = UiKit.Image(template, UiArt.White, new Color(0, 0, 0, 0.55f), raycast: true);
        blocker.RaycastTarget = true;
        var panel = UiKit.Panel("Holder", template, new Vector2(1000, 520));
        panel.Rect.AnchoredPosition = new Vector2(-JoinClubHiddenX, 0);
        view.holder = panel.Rect;
        view.header = UiKit.Label("Header", panel.Element, "Join a club to chat with its members!", UiTheme.HeadingSize, UiTheme.Text,
            TextAnchor.MiddleCenter, new Vector2(860, 220), new Vector2(0, 90), bold: true);
        view.positive = UiKit.Button("Positive", panel.Element, "JOIN A CLUB", new Vector2(360, 110), ButtonStyle.Primary, new Vector2(200, -150));
        view.negative = UiKit.Button("Negative", panel.Element, "LATER", new Vector2(360, 110), ButtonStyle.Quiet, new Vector2(-200, -150));
        template.SetActive(false);
        return view;
    }

    /// <summary>A tile of one table kind: its face (art, title, tagline, moving arrows) and its info panel.</summary>
    public static LobbyTableUI CreateTileTemplate(Element parent, Api.TableMode mode, string title, string tagline, string about)
    {
        var root = UiKit.Box("Tile_" + mode, parent, new Vector2(TileWidth, TileHeight));
        root.AddComponent<RectMask2D>();
        var layout = root.AddComponent<LayoutElement>();
        layout.MinWidth = TileWidth;
        layout.PreferredWidth = TileWidth;
        var tile = root.AddComponent<LobbyTableUI>();
        tile.tableMode = mode;

        // Open, the tile is the face and the info panel beside it, centred on the 1920-wide canvas with a margin
        // on both sides.
        tile._layoutMaxSize = OpenTileWidth;
        var panelX = TileWidth + PanelGap;
        var options = UiKit.Box("Options", root, new Vector2(0, 0.5f), Vector2.Zero, new Vector2(OpenTileWidth - panelX, TileHeight - 60));
        options.Rect.Pivot = new Vector2(0, 0.5f);
        options.Rect.AnchoredPosition = new Vector2(panelX, 0);

        // The hidden panel waits behind the face; clipped to its own area, no edge of it shows beside the face.
        options.AddComponent<RectMask2D>();
        var panel = TableOptionsUI.Create(options, mode, title, out var play);
        tile.tableOptions = panel;
        tile.playButton = play;

        var face = UiKit.Box("Face", root, new Vector2(0, 0.5f), new Vector2(TileWidth / 2, 0), new Vector2(TileWidth, TileHeight));
        var faceImage = UiKit.Image(face, Art(face, LobbyArt.TileFrameName), Color.White, sliced: true, raycast: true);
        var select = face.AddComponent<Button>();
        select.TargetGraphic = faceImage;
        tile.selectTableButton = select;
        var art = UiKit.Box("Art", face, new Vector2(0.5f, 0.5f), new Vector2(0, 10), new Vector2(820, 420));
        UiKit.Image(art, Art(art, LobbyArt.TablePrefix + mode), Color.White);
        UiKit.Label("Title", face, title, 64, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(820, 80), new Vector2(0, 250), bold: true);
        UiKit.Label("Tagline", face, tagline, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(820, 50), new Vector2(0, -215));
        var arrows = UiKit.Box("Arrows", face, new Vector2(0.5f, 0.5f), new Vector2(0, -268), new Vector2(240, 60));
        var raw = arrows.AddComponent<RawImage>();
        raw.Sprite = Art(arrows, LobbyArt.ArrowsName);
        raw.RaycastTarget = false;
        tile.arrowsRawImage = raw;
        tile.playButtonBig = UiKit.Button("PlayNow", face, "PLAY NOW", new Vector2(230, 72), ButtonStyle.Secondary, new Vector2(-140, 56), new Vector2(1, 0));

        // The tile scrolls the raw image's uv; the strip draws it with soft ends so no chevron is cut off there.
        raw.Enabled = false;
        arrows.AddComponent<FadedStrip>().source = raw;

        var close = UiKit.CloseButton("Close", root, new Vector2(0, 1), new Vector2(840, -56), 76);
        close.Element.SetActive(false);
        tile.closeButton = close;
        return tile;
    }

    /// <summary>What an entry button is made of.</summary>
    private readonly record struct EntryParts(Button Button, Image Icon, Label Countdown, Element? Dot);

    // A slot of an entry row: icon, caption and countdown below it, and the red dot when asked for (under the icon).
    private static EntryParts EntryButton(Component row, string icon, string caption, bool withDot = false)
    {
        var element = UiKit.Slot(icon, row, EntrySize);
        UiKit.Image(element, UiArt.White, Color.Clear, raycast: true);
        var button = element.AddComponent<Button>();
        var dot = withDot ? Dot(element, "InviteDot") : null;
        var image = Icon(element, icon, new Vector2(0.5f, 0.5f), new Vector2(0, 30), 92);
        button.TargetGraphic = image;
        Caption(element, caption);
        var countdown = UiKit.Label("Countdown", element, string.Empty, 24, UiTheme.GoldLight, TextAnchor.MiddleCenter, new Vector2(EntryStep - 4, 32), new Vector2(0, -76), bold: true);
        return new EntryParts(button, image, countdown, dot);
    }

    // One line within the slot, one size for all; a caption that still does not fit gets a smaller size instead of
    // breaking into a second line.
    private static void Caption(Element element, string text)
    {
        var label = UiKit.Label("Caption", element, text, CaptionSize, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(EntryStep - 4, 34), new Vector2(0, -42), bold: true);
        FitOnOneLine(label, 16);
    }

    private static void FitOnOneLine(Label label, float minimumSize)
    {
        label.Wrap = false;
        label.EnableAutoSizing = true;
        label.FontSizeMin = minimumSize;
        label.FontSizeMax = label.FontSize;
    }

    private static Element Dot(Element parent, string name)
    {
        var dot = UiKit.Box(name, parent, new Vector2(0.5f, 0.5f), new Vector2(42, 66), new Vector2(28, 28));
        UiKit.Image(dot, UiArt.Circle, UiTheme.Badge);
        dot.SetActive(false);
        return dot;
    }

    private static Image Icon(Element parent, string name, Vector2 anchor, Vector2 position, float size)
    {
        var element = UiKit.Box("Icon", parent, anchor, position, new Vector2(size, size));
        return UiKit.Image(element, Art(parent, LobbyArt.IconPrefix + name), Color.White);
    }

    private static Label LeftLabel(string name, Element parent, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, Color colour, bool bold = false)
    {
        var label = UiKit.Label(name, parent, string.Empty, fontSize, colour, TextAnchor.MiddleLeft, size, position, anchor, bold);
        label.Rect.Pivot = new Vector2(0, 0.5f);
        label.Rect.AnchoredPosition = position;
        label.Wrap = false;
        return label;
    }

    // A token or trophy count in the header: dark box, icon on its left, the number beside it.
    private static Element Balance(Element header, string name, string icon, float x, bool raycast, out Label text)
    {
        var box = UiKit.Box(name, header, new Vector2(0.5f, 0.5f), new Vector2(x, 0), BalanceSize);
        UiKit.Image(box, UiArt.ButtonDark, Color.White, sliced: true, raycast: raycast);
        Icon(box, icon, new Vector2(0, 0.5f), new Vector2(46, 0), 58);
        text = UiKit.Label(name + "Text", box, "0", 38, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(130, 70), new Vector2(28, 0), bold: true);
        return box;
    }

    // Pictures come from the asset store by name, so that a file can later take the place of the drawn one.
    private static Sprite? Art(Element at, string name) => at.Host.Assets.Load<Sprite>(name);

    private static Button TransparentButton(Element element)
    {
        UiKit.Image(element, UiArt.White, Color.Clear, raycast: true);
        return element.AddComponent<Button>();
    }
}
