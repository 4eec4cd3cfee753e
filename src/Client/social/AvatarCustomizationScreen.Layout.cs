/*
 * Builds the avatar editor's whole element tree in one pass and fills the fields that its click
 * handling later reads. Create sets the frame sprites first, then builds the preview, the tabs and
 * the part holders, and finally shows the first tab and the first skin colour. The lists of tabs,
 * their images, their labels and the part holders share one index, and so do the three skin lists.
 * Part buttons must be created in ascending id order within each type, because Initialize later
 * numbers them by their position in the tree.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The avatar editor on the 1920x1080 canvas: the large preview on the left, the layer tabs across the top right
// and the part buttons of the shown tab in a grid below them; the body tab adds a row of skin colours.
public partial class AvatarCustomizationScreen
{
    private const float PreviewColumnWidth = 600f;
    private const float PreviewSize = 500f;
    private const float ColumnGap = 40f;
    private const float TabWidth = 140f;
    private const float TabHeight = 76f;
    private const float TabGap = 8f;
    private const float CellSize = 168f;
    private const float CellGap = 18f;
    /// <summary>
    /// Longest side, in canvas units, that a part picture may take inside its 168-unit cell.
    /// </summary>
    private const float PartFit = 128f;
    private const float SkinButtonSize = 86f;
    private const float SkinRowHeight = 110f;

    private const string SelectedSmallName = "AvatarEditor/SkinSelected";
    private const string UnselectedSmallName = "AvatarEditor/SkinUnselected";

    private static readonly Color CellColour = Color.FromHex("#0B2A1EE6");

    /// <summary>The tabs in order: caption and the layer each shows.</summary>
    public static readonly (string Caption, AvatarPart.PartType Type)[] Tabs =
    [
        ("BODY", AvatarPart.PartType.Body), ("HAIR", AvatarPart.PartType.Hair), ("EYES", AvatarPart.PartType.Eyes),
        ("NOSE", AvatarPart.PartType.Nose), ("MOUTH", AvatarPart.PartType.Mouth), ("HATS", AvatarPart.PartType.Hat),
        ("GLASSES", AvatarPart.PartType.Glasses),
    ];

    /// <summary>Builds the editor and its part buttons under <paramref name="parent"/>; register it before any avatar is drawn.</summary>
    public static AvatarCustomizationScreen Create(Element parent)
    {
        var assets = parent.Host.Assets;
        // Comes before the part buttons are built, since PartButton looks up each picture by name
        // in this same store.
        AvatarArt.Register(assets);
        var frame = SocialLayout.Frame<AvatarCustomizationScreen>(parent, "AvatarCustomizationScreen", "CUSTOMIZE AVATAR", out var screen);
        screen.screenType = ScreenType.AvatarCustomizationScreen;
        screen.backButton = frame.Back;
        screen.mainHolder = frame.MainHolder;
        // Fully transparent but still a raycast target, so while enabled it catches clicks without
        // being seen. It starts disabled, and ShowScreen enables it when the tutorial is running.
        screen.tutorialBlocker = UiKit.Image(frame.Root, UiArt.White, Color.FromHex("#00000000"), raycast: true);
        screen.tutorialBlocker.Enabled = false;
        screen.activeSprtieTab = UiArt.ButtonGold;
        screen.inActiveSprtieTab = UiArt.ButtonDark;
        screen.activeTextColor = SocialLayout.TabTextActive;
        screen.inActiveTextColor = SocialLayout.TabTextInactive;
        // The frame sprites must be set before BuildHolders, which gives each new button its
        // unselected frame from these fields.
        screen.selectedFrame_Big = UiArt.ButtonGold;
        screen.unSelectedFrame_Big = UiArt.ButtonDark;
        (screen.selectedFrame_Small, screen.unSelectedFrame_Small) = SkinFrames(assets);

        screen.BuildPreview(frame.Body);
        var right = UiKit.Stretch("Parts", frame.Body, new Vector2(PreviewColumnWidth + ColumnGap, 0), Vector2.Zero);
        screen.BuildTabs(right);
        screen.BuildHolders(right, assets);
        // The first tab is set up by hand because ShowTabByID(0) would return early: currentTab
        // already starts at 0. The loop relies on BuildTabs and BuildHolders each adding one entry
        // per element of Tabs.
        for (var i = 0; i < screen.partsHolders.Count; i++)
        {
            screen.partsHolders[i].SetActive(i == 0);
            screen.tabImages[i].Sprite = i == 0 ? screen.activeSprtieTab : screen.inActiveSprtieTab;
            screen.tabLabels[i].Color = i == 0 ? screen.activeTextColor : screen.inActiveTextColor;
        }

        screen.ShowSkinColor(0);
        return screen;
    }

    private void BuildPreview(Element body)
    {
        var column = new Element("Preview", body);
        // Anchored to the left edge over the full height, so only the width is fixed; the zero in
        // SizeDelta means no change to the stretched height.
        column.Rect.AnchorMin = Vector2.Zero;
        column.Rect.AnchorMax = new Vector2(0, 1);
        column.Rect.Pivot = new Vector2(0, 0.5f);
        column.Rect.SizeDelta = new Vector2(PreviewColumnWidth, 0);
        UiKit.Image(column, UiArt.PanelFlat, CellColour, sliced: true);
        var preview = AvatarHolderUI.Create(column, PreviewSize, "PreviewAvatar");
        UiKit.Place(preview.holder!.Rect, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(PreviewSize, PreviewSize));
        // The preview's layer images are indexed by part type; DrawLayer and ApplyHatRule write
        // straight into this array.
        mainAvatarParts = preview.mainAvatarParts;
        UiKit.Label("Hint", column, "Pick a part to try it on. Changes are saved at once.", UiTheme.SmallSize, UiTheme.TextMuted,
            size: new Vector2(PreviewColumnWidth - 60, 70), position: new Vector2(0, -PreviewSize / 2 - 10));
    }

    private void BuildTabs(Element right)
    {
        for (var i = 0; i < Tabs.Length; i++)
        {
            // Positions count from the top left corner. The first tab's centre is at x = 70, the
            // second at 70 + 148 = 218 and the seventh at 70 + 6 * 148 = 958.
            var button = UiKit.Button("Tab" + Tabs[i].Caption, right, Tabs[i].Caption, new Vector2(TabWidth, TabHeight), ButtonStyle.Primary,
                new Vector2(TabWidth / 2 + i * (TabWidth + TabGap), -TabHeight / 2), new Vector2(0, 1));
            var label = UiKit.Caption(button)!;
            label.FontSize = UiTheme.SmallSize;
            tabs.Add(button);
            tabImages.Add(button.Element.GetComponent<Image>()!);
            tabLabels.Add(label);
        }
    }

    private void BuildHolders(Element right, AssetStore assets)
    {
        foreach (var (_, type) in Tabs)
        {
            // The top inset is 76 + 24 = 100, which keeps the parts clear of the tab row. Holders
            // are added in the order of Tabs, so a tab's index also finds its holder.
            var holder = UiKit.Stretch(type + "Parts", right, Vector2.Zero, new Vector2(0, -(TabHeight + 24)));
            partsHolders.Add(holder);
            if (type == AvatarPart.PartType.Body)
            {
                BuildBodies(holder, assets);
                continue;
            }

            var grid = Grid(holder, 0).Element;
            var (min, max) = AvatarCode.RangeOf((int)type);
            // A range starting at 0 means the layer may be left empty, so it gets a "NONE" button
            // ahead of the real parts.
            if (min == 0)
            {
                PartButton(grid, type, 0, assets);
            }

            // The id picks the picture but is not stored on the button. NumberParts later assigns
            // 1, 2, 3 and so on by position, so skipping or reordering buttons here would make the
            // stored ids disagree with the pictures.
            for (var id = 1; id <= max; id++)
            {
                PartButton(grid, type, id, assets);
            }
        }
    }

    private void BuildBodies(Element holder, AssetStore assets)
    {
        var skins = AvatarArt.SkinColours;
        for (var skin = 0; skin < skins.Count; skin++)
        {
            // Centres are 108 apart: 43 for the first skin, 151 for the second, 259 for the third.
            var x = SkinButtonSize / 2 + skin * (SkinButtonSize + 22);
            var button = UiKit.Box("Skin" + skin, holder, new Vector2(0, 1), new Vector2(x, -SkinRowHeight / 2), new Vector2(SkinButtonSize, SkinButtonSize));
            var ring = UiKit.Stretch("Frame", button);
            skinColorFrames.Add(UiKit.Image(ring, unSelectedFrame_Small, Color.White, raycast: true));
            var swatch = UiKit.Box("Swatch", button, new Vector2(SkinButtonSize - 18, SkinButtonSize - 18));
            UiKit.Image(swatch, UiArt.Circle, skins[skin]);
            var click = button.AddComponent<Button>();
            // The frame image added just above is the raycast target that makes the button
            // clickable, and ShowSkinColor swaps its sprite.
            click.TargetGraphic = skinColorFrames[^1];
            skinColorButtons.Add(click);

            // Every skin's grid lies in the same place, 120 below the holder's top and so under
            // the colour row; ShowSkinColor leaves one of them active.
            var group = Grid(holder, SkinRowHeight + 10);
            group.Element.Name = "Skin" + skin + "Bodies";
            skinColorHolders.Add(group.Element);
            for (var shirt = 0; shirt < AvatarArt.BodiesPerSkin; shirt++)
            {
                // Body ids run on without gaps from skin to skin: skin 0 takes 1 to BodiesPerSkin,
                // and skin 1 starts at BodiesPerSkin + 1. This matches the count NumberParts makes
                // over all the bodies, hidden groups included.
                PartButton(group.Element, AvatarPart.PartType.Body, skin * AvatarArt.BodiesPerSkin + shirt + 1, assets);
            }
        }
    }

    private static GridLayoutGroup Grid(Element holder, float top)
    {
        var area = UiKit.Stretch("Grid", holder, Vector2.Zero, new Vector2(0, -top));
        var grid = area.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(CellSize, CellSize);
        grid.Spacing = new Vector2(CellGap, CellGap);
        grid.Constraint = GridConstraint.FixedColumnCount;
        // Five columns take 5 * 168 + 4 * 18 = 912 units.
        grid.ConstraintCount = 5;
        return grid;
    }

    // A part button: frame behind (first child), the part picture fitted into the cell, or "NONE" for id 0.
    private void PartButton(Element parent, AvatarPart.PartType type, int id, AssetStore assets)
    {
        var cell = new Element(type + "_" + id, parent);
        cell.Rect.SizeDelta = new Vector2(CellSize, CellSize);
        var frameImage = UiKit.Image(UiKit.Stretch("Frame", cell), unSelectedFrame_Big, Color.White, sliced: true, raycast: true);
        var part = cell.AddComponent<AvatarPart>();
        part.partType = type;
        // Marks the empty choice, which NumberParts gives id 0 without counting it among the real
        // parts.
        part.isNon = id == 0;
        part.frameImage = frameImage;
        var button = cell.AddComponent<Button>();
        button.TargetGraphic = frameImage;
        part.partButton = button;

        // The scaling is applied to this wrapper, so the picture inside keeps its native size.
        var fit = UiKit.Box("Picture", cell, new Vector2(AvatarArt.Size, AvatarArt.Size));
        var picture = new Element("Part", fit).AddComponent<Image>();
        // Lets clicks pass through to the frame behind, which is the button's target.
        picture.RaycastTarget = false;
        part.partImg = picture;
        if (id == 0)
        {
            picture.Color = Color.White.WithAlpha(0);
            UiKit.Label("None", cell, "NONE", UiTheme.BodySize, UiTheme.TextMuted, bold: true);
            return;
        }

        // Without a picture or an offset the button stays as a bare frame. It still counts in
        // NumberParts, so the ids of later parts do not shift.
        if (assets.Load<Sprite>(AvatarArt.PartName((int)type, id)) is not { } sprite || !AvatarArt.TryGetPart((int)type, id, out _, out var offset))
        {
            return;
        }

        picture.Sprite = sprite;
        picture.SetNativeSize();
        // The layer's position on the large preview, used by DrawLayer; it plays no role inside
        // the cell.
        part.partXYPosition = offset;
        // Centre the part in its cell, scaled to fit.
        var size = picture.Rect.SizeDelta;
        // The longer side decides, and enlargement stops at 2. A 256x64 picture gets min(2, 0.5,
        // 2) = 0.5, while a 32x32 one would get 4 and is held at 2. The lower bound of 1 avoids
        // dividing by a zero size.
        var scale = MathF.Min(2f, MathF.Min(PartFit / MathF.Max(size.X, 1), PartFit / MathF.Max(size.Y, 1)));
        fit.Rect.LocalScale = new Vector3(scale, scale, 1);
        picture.Rect.AnchoredPosition = Vector2.Zero;
    }

    /// <summary>
    /// Uses the store's sprites when both are there; otherwise it draws both and registers them
    /// under the same names, so a later build finds them.
    /// </summary>
    private static (Sprite Selected, Sprite Unselected) SkinFrames(AssetStore assets)
    {
        if (assets.Load<Sprite>(SelectedSmallName) is { } selected && assets.Load<Sprite>(UnselectedSmallName) is { } unselected)
        {
            return (selected, unselected);
        }

        // With a button size of 86 the selected disc has radius 42 and its ring runs from 42 to
        // 37; the unselected one is smaller, with a ring from 39 to 36. The colour swatch on top
        // is 68 wide, radius 34, so either ring stays visible around it.
        var on = new ArtCanvas(SkinButtonSize, SkinButtonSize, 2f);
        on.Circle(SkinButtonSize / 2, SkinButtonSize / 2, SkinButtonSize / 2 - 1, UiTheme.GoldLight);
        on.Ring(SkinButtonSize / 2, SkinButtonSize / 2, SkinButtonSize / 2 - 1, SkinButtonSize / 2 - 6, UiTheme.GoldDark);
        var off = new ArtCanvas(SkinButtonSize, SkinButtonSize, 2f);
        off.Circle(SkinButtonSize / 2, SkinButtonSize / 2, SkinButtonSize / 2 - 4, Color.FromHex("#15211C"));
        off.Ring(SkinButtonSize / 2, SkinButtonSize / 2, SkinButtonSize / 2 - 4, SkinButtonSize / 2 - 7, Color.FromHex("#4A5A52"));
        selected = on.ToSprite(SelectedSmallName);
        unselected = off.ToSprite(UnselectedSmallName);
        assets.Register(SelectedSmallName, selected);
        assets.Register(UnselectedSmallName, unselected);
        return (selected, unselected);
    }
}
