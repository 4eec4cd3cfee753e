/*
 * Holds the layout code that the club views have in common: a details header, fixed-height list
 * rows, a notification dot and a flag grid. Header builds the elements and returns them as
 * ClubHeaderParts, whose Fill then writes a club into them and whose BindCopy wires the invite
 * code button. Row, List and SizeList belong together, since the content height is computed from
 * RowHeight with no gap between rows. The builders keep no state of their own; what they make
 * lives in the element tree and the returned objects.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>The club details block the club screen and the join panel's club view share.</summary>
public sealed class ClubHeaderParts
{
    /// <summary>
    /// The fields are null until ClubLayout.Header assigns them, so Fill and BindCopy need an
    /// instance that came from there.
    /// </summary>
    public Label clubName = null!;
    public Label clubDescription = null!;
    public Image clubBadge = null!;
    public Image clubBadgeBG = null!;
    public Label ClubStatus = null!;
    public Image lockImage = null!;
    public Label clubCountry = null!;
    public Image clubCountryFlag = null!;
    public Label clubID = null!;
    public Button clubIDButton = null!;
    public Element Root = null!;

    /// <summary>Shows a club: texts typed by players as plain text, badge and flag read defensively.</summary>
    public void Fill(Metagame.Club club, ClubManager? manager)
    {
        clubName.Text = club.Name;
        clubDescription.Text = club.Description;
        var badge = ClubArt.BadgeIndex(club.Badge);
        clubBadge.Sprite = ClubArt.Badge(badge);
        clubBadgeBG.Color = ClubArt.BadgeBackground(badge);
        // A status without a text keeps the label's previous wording, while the lock picture below
        // is set in either case.
        if (ClubArt.StatusText(club.Status) is { } status)
        {
            ClubStatus.Text = status;
        }

        lockImage.Sprite = ClubArt.Lock(club.Status);
        var countries = manager?.countryCodeNamePair;
        // "Worldwide" covers three cases: no manager, a null nation, and a code the country table
        // lacks, for which CountryName returns an empty string.
        clubCountry.Text = manager?.CountryName(club.Nation) is { Length: > 0 } name ? name : "Worldwide";
        clubCountryFlag.Sprite = ClubArt.Flag(club.Nation, countries);
        clubID.Text = club.InviteCode;
    }

    /// <summary>
    /// The label is read at the tap, not at binding, so one call covers every later Fill. Each call
    /// adds another listener, so call it once per header.
    /// </summary>
    public void BindCopy() => clubIDButton.OnClick.AddListener(() => CopyToClipboard.CopyText(clubID.Text));
}

/// <summary>Builders shared by the club screens' layouts.</summary>
internal static class ClubLayout
{
    /// <summary>
    /// Shared by Row and SizeList; a row of another height would make the computed content height
    /// wrong.
    /// </summary>
    public const float RowHeight = 165f;
    public const float HeaderWidth = 520f;

    public static readonly Color Card = Color.FromHex("#0A2A1ECC");
    public static readonly Color Dot = UiTheme.Badge;

    /// <summary>The club details column: badge on its colour, name, description, access, country and invite code.</summary>
    public static ClubHeaderParts Header(Element parent, Vector2 anchor, Vector2 position, Vector2 size)
    {
        // Sections hang from the top edge at fixed offsets (-120, -254, -350, -450, -516, -592),
        // so making one taller means moving those below it. Only the widths follow size.X.
        var parts = new ClubHeaderParts();
        var root = UiKit.Box("ClubHeader", parent, anchor, position, size);
        parts.Root = root;
        UiKit.Image(root, UiArt.PanelFlat, Card, sliced: true);
        var top = new Vector2(0.5f, 1);
        var badgeBack = UiKit.Box("BadgeBG", root, top, new Vector2(0, -120), new Vector2(190, 190));
        parts.clubBadgeBG = UiKit.Image(badgeBack, UiArt.Circle, ClubArt.BadgeBackground(0));
        var ring = UiKit.Box("Ring", badgeBack, new Vector2(196, 196));
        UiKit.Image(ring, UiArt.Circle, UiTheme.GoldDark.WithAlpha(0.35f));
        // First among the badge background's children, so the badge added next is drawn over the
        // ring.
        ring.SetSiblingIndex(0);
        var badge = UiKit.Box("Badge", badgeBack, new Vector2(120, 136));
        parts.clubBadge = UiKit.Image(badge, ClubArt.Badge(0), Color.White);
        parts.clubName = SocialLayout.PlainLabel("ClubName", root, UiTheme.HeadingSize, UiTheme.GoldLight, top, new Vector2(0, -254), new Vector2(size.X - 40, 56), bold: true);
        parts.clubName.Alignment = TextAnchor.MiddleCenter;
        var description = UiKit.Label("Description", root, string.Empty, UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.UpperCenter,
            new Vector2(size.X - 60, 120), new Vector2(0, -350), top);
        // Players write this text, so any markup in it must show as plain characters.
        description.RichText = false;
        description.Overflow = TextOverflow.Ellipsis;
        parts.clubDescription = description;

        var status = UiKit.Box("Status", root, top, new Vector2(0, -450), new Vector2(size.X - 60, 56));
        parts.lockImage = UiKit.Image(UiKit.Box("Lock", status, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(40, 46)), ClubArt.unlocked, Color.White);
        parts.ClubStatus = UiKit.Label("StatusText", status, "Open", UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft, new Vector2(300, 56), new Vector2(220, 0), new Vector2(0, 0.5f));

        var country = UiKit.Box("Country", root, top, new Vector2(0, -516), new Vector2(size.X - 60, 56));
        parts.clubCountryFlag = UiKit.Image(UiKit.Box("Flag", country, new Vector2(0, 0.5f), new Vector2(30, 0), new Vector2(60, 40)), ClubArt.Flag(null, null), Color.White);
        // With a header 520 wide the label is 370 wide and centred on 250, so it starts at 65,
        // just past the flag's right edge at 60. The centre is fixed, so another header width
        // shifts that start.
        parts.clubCountry = SocialLayout.PlainLabel("CountryName", country, UiTheme.BodySize, UiTheme.Text, new Vector2(0, 0.5f), new Vector2(250, 0), new Vector2(size.X - 150, 56));

        var code = UiKit.Box("InviteCode", root, top, new Vector2(0, -592), new Vector2(size.X - 60, 64));
        UiKit.Image(code, UiArt.ButtonDark, Color.White, sliced: true, raycast: true);
        parts.clubIDButton = code.AddComponent<Button>();
        // Relies on the image added to the same element two lines above; the button tints that one
        // and needs its raycast to receive taps.
        parts.clubIDButton.TargetGraphic = code.GetComponent<Image>();
        UiKit.Label("Caption", code, "CODE", UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft, new Vector2(120, 60), new Vector2(80, 0), new Vector2(0, 0.5f), bold: true);
        // The centre is a left edge of 150 plus half the label's width. For size.X = 520 the width
        // is 290 and the centre 295, so the code spans 150 to 440 inside a box 460 wide.
        parts.clubID = SocialLayout.PlainLabel("Code", code, UiTheme.BodySize, UiTheme.GoldLight, new Vector2(0, 0.5f), new Vector2(150 + (size.X - 230) / 2, 0), new Vector2(size.X - 230, 60), bold: true);
        return parts;
    }

    /// <summary>A red dot at a button's top right corner (hidden at start).</summary>
    public static Element NotificationDot(Element button)
    {
        var dot = UiKit.Box("Dot", button, new Vector2(1, 1), new Vector2(-14, -14), new Vector2(30, 30));
        UiKit.Image(dot, UiArt.Circle, Dot);
        dot.SetSiblingIndex(0);
        // As the last sibling the dot is drawn over the children the button has now; a child added
        // later would cover it.
        dot.SetAsLastSibling();
        dot.SetActive(false);
        return dot;
    }

    /// <summary>A list filling <paramref name="area"/> below a caption strip, with an empty-list text.</summary>
    public static (ScrollRect Scroll, Element Content) List(Element area, string name)
    {
        // Spacing must stay 0, because SizeList counts row heights only.
        return SocialLayout.List(area, name, spacing: 0f);
    }

    /// <summary>Sets a list content's height to rows × 165 (the lists lay out fixed-height rows).</summary>
    public static void SizeList(Element content, int rows)
    {
        // Keeps the width and replaces the height: 3 rows give 495, 0 rows give 0. Call it again
        // whenever the number of rows changes.
        content.Rect.SizeDelta = new Vector2(content.Rect.SizeDelta.X, rows * RowHeight);
    }

    /// <summary>A row holder of 165 with a card background inset, for club rows.</summary>
    public static Element Row(Element parent, string name)
    {
        var row = new Element(name, parent);
        row.Rect.SizeDelta = new Vector2(0, RowHeight);
        // The layout element repeats the height set on the rect, so a layout group that controls
        // heights also gives the row 165.
        var layout = row.AddComponent<LayoutElement>();
        layout.PreferredHeight = RowHeight;
        layout.MinHeight = RowHeight;
        return row;
    }

    /// <summary>An inset rounded background that fills a row but for small margins.</summary>
    public static Image RowBackground(Element row, Color colour)
    {
        var back = UiKit.Stretch("Background", row);
        // Insets of 6 at the sides and 8 at top and bottom leave 149 of the 165 visible, so
        // neighbouring cards stand 16 apart although the rows touch.
        back.Rect.OffsetMin = new Vector2(6, 8);
        back.Rect.OffsetMax = new Vector2(-6, -8);
        return UiKit.Image(back, UiArt.PanelFlat, colour, sliced: true, raycast: true);
    }

    /// <summary>A flag button for the flag grids.</summary>
    public static (Button Button, Image Flag) FlagButton(Element parent, string code, ClubManager? manager)
    {
        var element = new Element("Flag_" + code, parent);
        element.Rect.SizeDelta = new Vector2(120, 84);
        var image = UiKit.Image(element, ClubArt.Flag(code, manager?.countryCodeNamePair), Color.White, raycast: true);
        var button = element.AddComponent<Button>();
        button.TargetGraphic = image;
        return (button, image);
    }

    /// <summary>A scrolling grid of one flag per listed country; each tap hands the flag picture to the callback.</summary>
    public static Element FlagGrid(Element area, ClubManager? manager, Action<Image> onFlag, int columns)
    {
        var holder = UiKit.Stretch("FlagGrid", area);
        var viewport = UiKit.Stretch("Viewport", holder);
        viewport.AddComponent<RectMask2D>();
        // An almost invisible image that takes raycasts, so drags that begin in the gaps between
        // flags still reach the scroll view.
        UiKit.Image(viewport, UiArt.White, Color.FromHex("#00000001"), raycast: true);
        var content = new Element("Content", viewport);
        // Stretched across the viewport's width and pinned to its top edge, so the content grows
        // downwards as the fitter raises its height.
        content.Rect.AnchorMin = new Vector2(0, 1);
        content.Rect.AnchorMax = new Vector2(1, 1);
        content.Rect.Pivot = new Vector2(0.5f, 1);
        content.Rect.SizeDelta = Vector2.Zero;
        var grid = content.AddComponent<GridLayoutGroup>();
        // The same size FlagButton gives its element; change both together. With 4 columns, 10
        // flags fill 3 rows: 3 × 84 + 2 × 18 + 24 of padding = 312 high.
        grid.CellSize = new Vector2(120, 84);
        grid.Spacing = new Vector2(18, 18);
        grid.Constraint = GridConstraint.FixedColumnCount;
        grid.ConstraintCount = columns;
        grid.Padding = new RectOffset(12, 12, 12, 12);
        grid.ChildAlignment = TextAnchor.UpperCenter;
        var fitter = content.AddComponent<ContentSizeFitter>();
        fitter.VerticalFit = FitMode.PreferredSize;
        var scroll = holder.AddComponent<ScrollRect>();
        scroll.Viewport = viewport.Rect;
        scroll.Content = content.Rect;
        scroll.Horizontal = false;
        scroll.MovementType = MovementType.Clamped;
        // Without a manager the grid stays empty. The codes are read once here, so a table
        // replaced later does not change the buttons.
        if (manager != null)
        {
            foreach (var code in manager.countryCodeNamePair.Keys)
            {
                var (button, flag) = FlagButton(content, code, manager);
                // The flag variable is new in each pass, so every listener hands over its own
                // picture.
                button.OnClick.AddListener(() => onFlag(flag));
            }
        }

        // Returns the element that holds the flag buttons, not the outer holder with the scroll
        // view.
        return content;
    }
}
