/*
 * Builds the element tree of the challenges screen in code and stores the parts it makes in the
 * fields that the screen's other methods read. Create is the entry point: it makes the sliding
 * holder and its panel, calls BuildList, BuildClaimAll and BuildColumns, and last makes the two
 * templates that BuildRows clones when a fetch brings sets. Texts such as "$0" and "0 / 0" only
 * hold a place until live data is filled in. Box offsets run from an anchor to the box's centre,
 * so many are half of a size constant, and changing one constant moves its neighbours.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The screen on the 1920x1080 canvas: a 1520-wide holder whose left edge rests at x 200. Inside one framed panel:
// the title bar, the set list on the left with the claim-all bar under it, and three challenge columns right.
public partial class ChallengesScreen
{
    /// <summary>
    /// Also the number of challenges a set can show: Fill pairs column i with the challenge under
    /// key i, so with 3 columns the keys 0, 1 and 2 are seen and a fourth challenge would have no
    /// column.
    /// </summary>
    public const int ColumnCount = 3;
    /// <summary>
    /// Used twice, by the list's layout group and in the content height that OnChallengesFetched
    /// works out. Both must use the same value, or the scroll range no longer matches the rows.
    /// </summary>
    private const float RowSpacing = 14;
    private const float HolderWidth = 1520;
    // Short and lifted enough to leave the bonus bar (120 high) the bottom of the canvas.
    private const float PanelHeight = 930;
    /// <summary>
    /// With the panel centred in the 1080 high holder, its bottom edge lies at 540 + 57 - 465 = 132
    /// and its top edge at 1062, so 12 stays free above the 120 high bar and 18 at the top.
    /// </summary>
    private const float PanelLift = 57;
    private const float TitleBarHeight = 110;
    private const float ListWidth = 500;
    /// <summary>
    /// The viewport is inset by 12 at top and bottom, which leaves 616. Both sets need 2 x 84 + 2 x
    /// 190 for the rows, 3 x 14 for the spacing and 12 for the padding, 602 in all, so only 14 is
    /// spare before the list has to scroll.
    /// </summary>
    private const float ListHeight = 640;
    private const float HeaderHeight = 84;
    // Two headers and two set rows fit the list without scrolling.
    private const float RowHeight = 190;
    private const float HeaderTextWidth = 400;
    /// <summary>
    /// Three columns and two gaps take 3 x 292 + 2 x 22 = 920. The body is 1440 wide and the list
    /// takes 500 of it, so 20 is left between list and columns; widening a column by 7 would
    /// already make them overlap.
    /// </summary>
    private const float ColumnWidth = 292;
    private const float ColumnHeight = 760;
    private const float ColumnGap = 22;
    private static readonly Color Backdrop = Color.FromHex("#031A10E6");
    private static readonly Color Inset = Color.FromHex("#00000055");
    private static readonly Color Claimed = Color.FromHex("#7CE07A");
    private static readonly Color ColumnTint = Color.FromHex("#163E2DFF");

    public static ChallengesScreen Create(Element parent)
    {
        var root = UiKit.Stretch("ChallengesScreen", parent);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<ChallengesScreen>();
        screen.screenType = ScreenType.Challenges;

        var holder = new Element("MainHolder", root);
        // Anchor and pivot both sit on the left edge, so the holder's x is the distance of its
        // left edge from the canvas's left. It starts at HiddenX, and ShowScreen slides it to
        // ShownX.
        UiKit.Place(holder.Rect, new Vector2(0, 0.5f), new Vector2(HiddenX, 0), new Vector2(HolderWidth, 1080), new Vector2(0, 0.5f));
        screen.mainHolder = holder.Rect;
        // Twice the canvas width and centred on the holder, so it reaches from 1160 left of the
        // holder's left edge to 2680 right of it. At x 200 that covers -960 to 2880, the full
        // canvas; as a raycast target it also takes the clicks meant for what lies below.
        var backdrop = UiKit.Box("Backdrop", holder, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1920 * 2, 1080));
        UiKit.Image(backdrop, UiArt.White, Backdrop, raycast: true);

        var panel = UiKit.Panel("Panel", holder, new Vector2(HolderWidth, PanelHeight)).Element;
        panel.Rect.AnchoredPosition = new Vector2(0, PanelLift);
        var bar = UiKit.Box("TitleBar", panel, new Vector2(0.5f, 1), new Vector2(0, -TitleBarHeight / 2 - 8), new Vector2(HolderWidth - 16, TitleBarHeight));
        UiKit.Image(bar, UiArt.PanelFlat, Color.FromHex("#0A2419"), sliced: true);
        UiKit.Label("Title", bar, "CHALLENGES", UiTheme.TitleSize, UiTheme.GoldLight, bold: true);
        var back = UiKit.CloseButton("Back", bar, new Vector2(1, 0.5f), new Vector2(-70, 0), 88);
        screen.backButton = back;

        // The centre is at (930 - 110 - 16) / 2 + 8 = 410 above the panel's bottom and the height
        // is 780, so the body spans 20 to 800. The title bar begins at 812, which leaves a gap of
        // 12.
        var body = UiKit.Box("Body", panel, new Vector2(0.5f, 0), new Vector2(0, (PanelHeight - TitleBarHeight - 16) / 2 + 8),
            new Vector2(HolderWidth - 80, PanelHeight - TitleBarHeight - 40));
        BuildList(screen, body);
        BuildClaimAll(screen, body);
        BuildColumns(screen, body, back.Element);

        // Left active, because no set is known yet. OnChallengesFetched switches it whenever it
        // builds the rows anew.
        var empty = UiKit.Box("EmptyState", body, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(1200, 200));
        UiKit.Label("Text", empty, "Challenges are on their way.\nPlay a hand or come back in a moment.", UiTheme.HeadingSize, UiTheme.TextMuted);
        screen.emptyState = empty;

        // The inactive parent keeps both templates out of sight while they stay ready for cloning.
        // BuildRows puts each clone under the list's content and activates it there.
        var templates = new Element("Templates", root);
        templates.SetActive(false);
        screen.challengeHeaderTemplate = CreateHeaderTemplate(templates);
        screen.challengeDailyItemTemplate = CreateRowTemplate(templates);
        return screen;
    }

    private static void BuildList(ChallengesScreen screen, Element body)
    {
        var area = UiKit.Box("SetList", body, new Vector2(0, 1), new Vector2(ListWidth / 2, -ListHeight / 2), new Vector2(ListWidth, ListHeight));
        UiKit.Image(area, UiArt.PanelFlat, Inset, sliced: true);
        var viewport = UiKit.Stretch("Viewport", area);
        viewport.Rect.OffsetMin = new Vector2(12, 12);
        viewport.Rect.OffsetMax = new Vector2(-12, -12);
        viewport.AddComponent<RectMask2D>();
        // Alpha 1 of 255 is practically invisible, yet the image gives the pointer something to
        // hit, so a drag can also begin in the gaps between the rows.
        UiKit.Image(viewport, UiArt.White, Color.FromHex("#00000001"), raycast: true);
        var content = new Element("Content", viewport);
        // Anchored along the viewport's top with the pivot on that edge, so the content takes the
        // viewport's width and grows downwards. The zero SizeDelta gives it no height until
        // OnChallengesFetched sets one from the rows.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var layout = content.AddComponent<VerticalLayoutGroup>();
        layout.Spacing = RowSpacing;
        layout.Padding = new RectOffset(28, 28, 6, 6);
        // The layout group stretches the rows in width but leaves each its own height, so
        // HeaderHeight and RowHeight set in the templates decide how tall a row is.
        layout.ChildControlHeight = false;
        layout.ChildControlWidth = true;
        layout.ChildForceExpandHeight = false;
        layout.ChildForceExpandWidth = true;
        var scroll = area.AddComponent<SkewedScrollRect>();
        scroll.Viewport = viewport.Rect;
        scroll.Content = content.Rect;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Elastic;
        screen.scrollRect = scroll;
    }

    private static void BuildClaimAll(ChallengesScreen screen, Element body)
    {
        // Spans 5 to 135 above the body's bottom. The list ends at 780 - 640 = 140, so a gap of 5
        // remains; a taller list or bar would make them overlap.
        var bar = UiKit.Box("ClaimAll", body, new Vector2(0, 0), new Vector2(ListWidth / 2, 70), new Vector2(ListWidth, 130));
        UiKit.Image(bar, UiArt.Panel, Color.White, sliced: true);
        // Flattened to zero height, so the bar is in place but cannot be seen until its vertical
        // scale is raised. ShowScreen asks for it with unclaimedChallengesUI.Show in the callback
        // of the slide.
        bar.Rect.LocalScale = new Vector3(1, 0, 1);
        var button = UiKit.Button("ClaimAllButton", bar, "CLAIM ALL", new Vector2(340, 92), ButtonStyle.Primary, new Vector2(-40, 0));
        button.Interactable = false;
        var badge = UiKit.Badge("Unclaimed", bar, new Vector2(0.5f, 0.5f), new Vector2(150, 30), 58);
        screen.unclaimedChallengesUI = new ClaimAllUI { claimAllHolder = bar.Rect, claimAllButton = button, unclaimedNumberText = badge };
    }

    private static void BuildColumns(ChallengesScreen screen, Element body, Element closeButton)
    {
        var width = ColumnCount * ColumnWidth + (ColumnCount - 1) * ColumnGap;
        var panel = UiKit.Box("RightPanel", body, new Vector2(1, 0.5f), new Vector2(-width / 2, 0), new Vector2(width, ColumnHeight));
        var group = panel.AddComponent<CanvasGroup>();
        var columns = new ChallengesColumns { mainHolder = panel.Rect, canvasGroup = group, closeButton = closeButton };
        // Daily and weekly columns are made at the same three positions, one set over the other.
        // OnUpdateRightPanelUI therefore has to hide one set whenever it shows the other.
        for (var set = 0; set < 2; set++)
        {
            for (var i = 0; i < ColumnCount; i++)
            {
                // Starts half a column in from the panel's left edge and steps by a column and a
                // gap: -460 + 146 = -314 for the first, then 0 and 314.
                var x = -width / 2 + ColumnWidth / 2 + i * (ColumnWidth + ColumnGap);
                var column = CreateColumn(panel, (set == 0 ? "Daily" : "Weekly") + "Column" + i, new Vector2(x, 0));
                (set == 0 ? columns.regularDailyChallenges : columns.regularWeeklyChallenges).Add(column);
            }
        }

        screen.rightPanelUI = columns;
    }

    /// <summary>A challenge column: reward on top, the challenge with its progress in the middle, buttons below.</summary>
    public static ChallengeColumn CreateColumn(Element parent, string name, Vector2 position, float scale = 1f)
    {
        // The scale is multiplied into sizes, offsets and font sizes instead of being set on the
        // transform, so each new child needs it too. At 0.5 the column is 146 x 380. The inset of
        // the progress fill is the exception and stays at 4.
        var size = new Vector2(ColumnWidth, ColumnHeight) * scale;
        var root = UiKit.Box(name, parent, new Vector2(0.5f, 0.5f), position, size);
        var column = root.AddComponent<ChallengeColumn>();
        UiKit.Image(root, UiArt.Panel, ColumnTint, sliced: true);
        // Starts inactive, so an unfilled column is never seen; Fill activates it once it has a
        // challenge. This is also why OnBind calls Bind on the columns itself.
        root.SetActive(false);

        var top = new Vector2(0.5f, 1);
        var bottom = new Vector2(0.5f, 0);
        var medal = UiKit.Box("Medal", root, top, new Vector2(0, -96 * scale), new Vector2(150, 150) * scale);
        UiKit.Image(medal, UiArt.Circle, UiTheme.GoldDark);
        var medalInner = UiKit.Box("Inner", medal, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(132, 132) * scale);
        UiKit.Image(medalInner, UiArt.Circle, UiTheme.FeltDeep);
        var icon = UiKit.Box("RewardIcon", medalInner, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(96, 96) * scale);
        column.rewardIconImage = UiKit.Image(icon, LobbyArt.Icon("Chip"), Color.White);
        column.rewardAmountText = UiKit.Label("RewardAmount", root, "$0", UiTheme.HeadingSize * scale, UiTheme.GoldLight,
            size: new Vector2(ColumnWidth - 20, 56) * scale, position: new Vector2(0, -205 * scale), anchor: top, bold: true);
        OneLine(column.rewardAmountText);

        // The column has overlapping holders for its states. InProgress and Active stay on after
        // creation while Finished and Claimed are switched off below, so a new column looks like a
        // running challenge.
        var progress = UiKit.Stretch("InProgress", root);
        column.columnInProgress = progress;
        column.inProgressTitleText = UiKit.Label("Title", progress, string.Empty, UiTheme.BodySize * scale, UiTheme.Text,
            size: new Vector2(ColumnWidth - 36, 190) * scale, position: new Vector2(0, -335 * scale), anchor: top);
        var track = UiKit.Box("Bar", progress, top, new Vector2(0, -460 * scale), new Vector2(ColumnWidth - 50, 30) * scale);
        UiKit.Image(track, UiArt.ButtonDark, Color.White, sliced: true);
        var fill = UiKit.Stretch("Fill", track);
        fill.Rect.OffsetMin = new Vector2(4, 4);
        fill.Rect.OffsetMax = new Vector2(-4, -4);
        column.inProgressFillBar = UiKit.Image(fill, UiArt.PanelFlat, UiTheme.Gold);
        // A filled image shows progress by the drawn fraction, from the left, so the bar moves by
        // its fill amount and its rect stays as wide as the track.
        column.inProgressFillBar.Type = ImageType.Filled;
        column.inProgressFillBar.FillMethod = FillMethod.Horizontal;
        column.inProgressFillBar.FillOrigin = FillOrigin.Left;
        column.progressText = UiKit.Label("Count", progress, "0 / 0", UiTheme.SmallSize * scale, UiTheme.TextMuted,
            size: new Vector2(ColumnWidth - 40, 40) * scale, position: new Vector2(0, -505 * scale), anchor: top, bold: true);

        var active = UiKit.Stretch("Active", root);
        column.columnActive = active;
        // The four main buttons share this spot and size, so the column must show just one of them
        // at a time. They span 107 to 193 above the bottom at scale 1, and the skip button below
        // spans 24 to 88.
        var main = new Vector2(0, 150 * scale);
        var mainSize = new Vector2(ColumnWidth - 50, 86) * scale;
        column.playButton = UiKit.Button("Play", active, "PLAY", mainSize, ButtonStyle.Primary, main, bottom);
        column.collectFreeChipsButton = UiKit.Button("FreeChips", active, "FREE CHIPS", mainSize, ButtonStyle.Primary, main, bottom);
        column.collectDailyRewardButton = UiKit.Button("DailyReward", active, "DAILY BONUS", mainSize, ButtonStyle.Primary, main, bottom);
        column.ConnectFaceBookButton = UiKit.Button("Facebook", active, ChallengeColumn.TXT_CONNECT, mainSize, ButtonStyle.Secondary, main, bottom);
        column.skipButton = UiKit.Button("Skip", active, "SKIP  \u25B6", new Vector2(ColumnWidth - 50, 64) * scale, ButtonStyle.Quiet,
            new Vector2(0, 56 * scale), bottom);
        column.skipButtonImage = column.skipButton.Element.GetComponent<Image>();
        column.skipButtonAvailable = UiArt.ButtonDark;
        column.skipButtonNotAvailable = UiArt.Panel;
        // Only captions are changed here, and a button without one is passed over. The font size
        // must be set before OneLine runs, since OneLine takes its limits from the size it finds.
        foreach (var button in new[] { column.playButton, column.collectFreeChipsButton, column.collectDailyRewardButton, column.ConnectFaceBookButton, column.skipButton })
        {
            if (UiKit.Caption(button) is { } caption)
            {
                caption.FontSize = (button == column.skipButton ? UiTheme.SmallSize : UiTheme.ButtonSize) * scale;
                // clear of the button's rounded ends
                caption.Rect.OffsetMin = caption.Rect.OffsetMin with { X = caption.Rect.OffsetMin.X + 16 * scale };
                caption.Rect.OffsetMax = caption.Rect.OffsetMax with { X = caption.Rect.OffsetMax.X - 16 * scale };
                OneLine(caption);
            }
        }

        var finished = UiKit.Stretch("Finished", root);
        column.columnFinished = finished;
        OneLine(UiKit.Label("Done", finished, "COMPLETED!", UiTheme.HeadingSize * scale, UiTheme.GoldLight,
            size: new Vector2(ColumnWidth - 20, 60) * scale, position: new Vector2(0, 250 * scale), anchor: bottom, bold: true));
        column.collectButton = UiKit.Button("Collect", finished, "COLLECT", new Vector2(ColumnWidth - 50, 100) * scale, ButtonStyle.Primary,
            new Vector2(0, 110 * scale), bottom);
        if (UiKit.Caption(column.collectButton) is { } collect)
        {
            collect.FontSize = UiTheme.ButtonSize * scale;
            OneLine(collect);
        }

        finished.SetActive(false);

        var claimed = UiKit.Stretch("Claimed", root);
        column.columnClaimed = claimed;
        var tick = UiKit.Box("Tick", claimed, new Vector2(0.5f, 0.5f), new Vector2(0, -60 * scale), new Vector2(150, 150) * scale);
        UiKit.Image(tick, UiArt.Circle, Color.FromHex("#1F6B3A"));
        UiKit.Label("Mark", tick, "\u2713", 96 * scale, Claimed, bold: true);
        OneLine(UiKit.Label("Text", claimed, "REWARD CLAIMED", UiTheme.BodySize * scale, Claimed,
            size: new Vector2(ColumnWidth - 20, 60) * scale, position: new Vector2(0, 120 * scale), anchor: bottom, bold: true));
        claimed.SetActive(false);
        return column;
    }

    // A column's word or amount stays whole on one line, smaller where the narrow column cannot hold it.
    private static void OneLine(Label label)
    {
        // The present font size becomes the upper limit and half of it the lower one, so a label
        // of 40 may shrink to 20. A font size set after this call would not move these limits.
        label.Wrap = false;
        label.EnableAutoSizing = true;
        label.FontSizeMax = label.FontSize;
        label.FontSizeMin = label.FontSize * 0.5f;
    }

    private static ChallengeHeader CreateHeaderTemplate(Element templates)
    {
        var row = new Element("ChallengeHeader", templates);
        // The height matters most here, as the list's layout group sets the width. The title spans
        // 38 to -6 around the row's middle and the countdown -8 to -40, so both just fit into the
        // 84.
        row.Rect.SizeDelta = new Vector2(ListWidth - 24, HeaderHeight);
        row.AddComponent<TexasHoldem.Utils.Timer>();
        var header = row.AddComponent<ChallengeHeader>();
        var content = UiKit.Stretch("Content", row);
        var left = new Vector2(0, 0.5f);
        var right = new Vector2(1, 0.5f);
        // The countdown sits under the title: "WEEKLY" beside "Ends in 6d 23h 59m" is wider than the list.
        header.titleText = UiKit.Label("Title", content, "DAILY", UiTheme.HeadingSize, UiTheme.GoldLight, TextAnchor.MiddleLeft,
            new Vector2(HeaderTextWidth, 44), new Vector2(18 + HeaderTextWidth / 2, 16), left, bold: true);
        header.remainingTimeText = UiKit.Label("Remaining", content, string.Empty, UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft,
            new Vector2(HeaderTextWidth, 32), new Vector2(18 + HeaderTextWidth / 2, -24), left);
        return header;
    }

    private static SimpleChallengeItem CreateRowTemplate(Element templates)
    {
        var row = new Element("ChallengeSetRow", templates);
        row.Rect.SizeDelta = new Vector2(ListWidth - 24, RowHeight);
        var item = row.AddComponent<SimpleChallengeItem>();
        var content = UiKit.Stretch("Content", row);
        item.backgroundImage = UiKit.Image(content, UiArt.ButtonDark, Color.White, sliced: true, raycast: true);
        item.regularBackground = UiArt.ButtonDark;
        item.selectedBackground = UiArt.ButtonGreen;
        var top = new Vector2(0.5f, 1);
        var bottom = new Vector2(0.5f, 0);

        // The three holders InProgress, Completed and Collected fill the same space, and the row's
        // state decides which is seen. Only this one stays active in the template.
        var progress = UiKit.Stretch("InProgress", content);
        item.inProgressHolder = progress;
        item.challengeTitleText = UiKit.Label("Title", progress, string.Empty, UiTheme.BodySize, UiTheme.Text,
            size: new Vector2(ListWidth - 110, 56), position: new Vector2(0, -46), anchor: top, bold: true);
        // One line, smaller when the set's title is long.
        item.challengeTitleText.Wrap = false;
        item.challengeTitleText.EnableAutoSizing = true;
        item.challengeTitleText.FontSizeMin = UiTheme.SmallSize;
        item.challengeTitleText.FontSizeMax = UiTheme.BodySize;
        var track = UiKit.Box("Bar", progress, top, new Vector2(0, -100), new Vector2(ListWidth - 110, 26));
        UiKit.Image(track, UiArt.PanelFlat, Color.FromHex("#0000007A"), sliced: true);
        var fill = UiKit.Stretch("Fill", track);
        fill.Rect.OffsetMin = new Vector2(3, 3);
        fill.Rect.OffsetMax = new Vector2(-3, -3);
        item.challengeProgressBar = UiKit.Image(fill, UiArt.PanelFlat, UiTheme.Gold);
        item.challengeProgressBar.Type = ImageType.Filled;
        item.challengeProgressBar.FillMethod = FillMethod.Horizontal;
        item.challengeProgressBar.FillOrigin = FillOrigin.Left;
        var reward = UiKit.Box("Reward", progress, bottom, new Vector2(0, 40), new Vector2(320, 56));
        // The icon covers 2 to 54 of the 320 wide reward box and the amount 70 to 320, so a wider
        // icon would need the amount moved as well.
        var icon = UiKit.Box("Icon", reward, new Vector2(0, 0.5f), new Vector2(28, 0), new Vector2(52, 52));
        item.rewardIconImage = UiKit.Image(icon, LobbyArt.Icon("Chip"), Color.White);
        item.rewardAmountText = UiKit.Label("Amount", reward, "$0", UiTheme.HeadingSize, UiTheme.GoldLight, TextAnchor.MiddleLeft,
            new Vector2(250, 56), new Vector2(70 + 125, 0), new Vector2(0, 0.5f), bold: true);

        var completed = UiKit.Stretch("Completed", content);
        item.completedHolder = completed;
        UiKit.Label("Title", completed, "SET COMPLETE!", UiTheme.HeadingSize, UiTheme.GoldLight,
            size: new Vector2(ListWidth - 80, 60), position: new Vector2(0, -46), anchor: top, bold: true);
        // The button's own caption is empty because the icon and amount placed inside it take that
        // role: the icon covers 16 to 72 of the 330 and the amount 80 to 310.
        item.rewardCompletedButton = UiKit.Button("Collect", completed, string.Empty, new Vector2(330, 92), ButtonStyle.Primary, new Vector2(0, 58), bottom);
        var collectIcon = UiKit.Box("Icon", item.rewardCompletedButton.Element, new Vector2(0, 0.5f), new Vector2(44, 0), new Vector2(56, 56));
        item.rewardCompletedIconImage = UiKit.Image(collectIcon, LobbyArt.Icon("Chip"), Color.White);
        item.rewardCompletedAmountText = UiKit.Label("Amount", item.rewardCompletedButton.Element, "$0", UiTheme.ButtonSize, UiTheme.TextOnGold,
            TextAnchor.MiddleCenter, new Vector2(230, 70), new Vector2(30, 0), bold: true);
        completed.SetActive(false);

        var collected = UiKit.Stretch("Collected", content);
        item.collectedHolder = collected;
        item.rewardCollectedTitleText = UiKit.Label("Title", collected, string.Empty, UiTheme.BodySize, UiTheme.TextMuted,
            size: new Vector2(ListWidth - 80, 60), position: new Vector2(0, -50), anchor: top, bold: true);
        UiKit.Label("Text", collected, "\u2713  COLLECTED", UiTheme.HeadingSize, Claimed,
            size: new Vector2(ListWidth - 80, 70), position: new Vector2(0, 60), anchor: bottom, bold: true);
        collected.SetActive(false);
        return item;
    }
}
