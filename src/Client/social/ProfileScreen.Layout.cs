/*
 * Builds the profile screen in code and hands its labels, buttons and images to the screen's
 * fields. Create registers the chip sprite, makes the frame, fills the left column and then splits
 * the remaining area among four builders: level and next reward on top, statistics in the middle,
 * best hand and photo switch at the bottom. Positions are fixed numbers that depend on each other,
 * so a changed size usually means moving its neighbours. The texts and hidden elements set here
 * are starting states, to be replaced once profile data is shown.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The profile on the 1920x1080 canvas: the avatar, its editor button and the nickname on the left; level,
// next reward, the six statistic tiles, the best hand and the photo switch on the right.
public partial class ProfileScreen
{
    private const float LeftColumnWidth = 560f;
    private const float ColumnGap = 40f;
    private const float AvatarSize = 330f;
    private const float TileWidth = 330f;
    private const float TileHeight = 118f;
    private const float TileGap = 18f;
    private const float CardWidth = 112f;
    private const float CardHeight = 156f;
    private const string ChipSpriteName = "chip";

    private static readonly Color TileColour = Color.FromHex("#0B2A1EE6");

    /// <summary>
    /// The statistic objects must already exist on the new screen, since BuildStats and
    /// BuildBestHand write their labels and images into them.
    /// </summary>
    public static ProfileScreen Create(Element parent)
    {
        RegisterChipSprite(parent.Host.Assets);
        var frame = SocialLayout.Frame<ProfileScreen>(parent, "ProfileScreen", "PROFILE", out var screen);
        screen.screenType = ScreenType.Profile;
        screen.backButton = frame.Back;
        screen.mainHolder = frame.MainHolder;
        screen.BuildLeftColumn(frame.Body);

        // The details area starts at 560 + 40 = 600 units from the body's left edge and takes the
        // rest of the width.
        var right = UiKit.Stretch("Details", frame.Body, new Vector2(LeftColumnWidth + ColumnGap, 0), Vector2.Zero);
        screen.BuildLevel(right);
        screen.BuildStats(right);
        screen.BuildBestHand(right);
        screen.BuildPhotoSwitch(right);
        return screen;
    }

    private static void RegisterChipSprite(AssetStore assets)
    {
        // The name is checked first, so opening a second profile screen on the same asset store
        // does not register the sprite again. Without the chip icon nothing is registered and
        // building goes on.
        if (!assets.Contains(ChipSpriteName) && LobbyArt.Get(LobbyArt.IconPrefix + "Chip") is { } chip)
        {
            assets.Register(ChipSpriteName, new TextSpriteAsset(ChipSpriteName, [chip]));
        }
    }

    private void BuildLeftColumn(Element body)
    {
        var column = new Element("Identity", body);
        // Both anchors lie on the left edge, from bottom to top: the height follows the body while
        // the width stays at 560.
        column.Rect.AnchorMin = Vector2.Zero;
        column.Rect.AnchorMax = new Vector2(0, 1);
        column.Rect.Pivot = new Vector2(0, 0.5f);
        column.Rect.SizeDelta = new Vector2(LeftColumnWidth, 0);
        UiKit.Image(column, UiArt.PanelFlat, TileColour, sliced: true);
        var top = new Vector2(0.5f, 1);

        Avatar = AvatarHolderUI.Create(column, AvatarSize, "Avatar");
        // The centre lies 40 + 165 = 205 units below the top, so the avatar spans 40 to 370. The
        // controls below are also offset by AvatarSize and move along when it changes.
        UiKit.Place(Avatar.holder!.Rect, top, new Vector2(0, -40 - AvatarSize / 2), new Vector2(AvatarSize, AvatarSize));
        Avatar.ActivateAvatar(false);
        avatarCustomizationButton = UiKit.Button("EditAvatar", column, "EDIT AVATAR", new Vector2(360, 84), ButtonStyle.Primary,
            new Vector2(0, -AvatarSize - 110), top);

        UiKit.Label("NicknameCaption", column, "NICKNAME", UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleLeft,
            new Vector2(480, 40), new Vector2(0, -AvatarSize - 200), top, bold: true);
        nickNameInputField = SocialLayout.Input(column, "NicknameInput", string.Empty, top, new Vector2(0, -AvatarSize - 260), new Vector2(480, 84), UiTheme.HeadingSize);
        // Limits typing to 24 characters.
        nickNameInputField.CharacterLimit = 24;
        // The cast requires the input's placeholder to be a Label; another element type would
        // throw here, while the screen is being built.
        nickNamePlaceHolderText = (Label)nickNameInputField.Placeholder!;
        UiKit.Label("NicknameHint", column, "Tap to change your name (4 characters or more).", UiTheme.SmallSize - 2, UiTheme.TextMuted,
            TextAnchor.MiddleLeft, new Vector2(480, 40), new Vector2(0, -AvatarSize - 330), top);
    }

    private void BuildLevel(Element right)
    {
        var top = new Vector2(0, 1);
        // Spans 0 to 520 across and 0 to 190 down; the reward panel mirrors it at the right edge
        // with the same size.
        var level = UiKit.Box("Level", right, top, new Vector2(260, -95), new Vector2(520, 190));
        UiKit.Image(level, UiArt.PanelFlat, TileColour, sliced: true);
        var badge = UiKit.Box("LevelBadge", level, new Vector2(0, 0.5f), new Vector2(90, 0), new Vector2(130, 130));
        UiKit.Image(badge, UiArt.Circle, UiTheme.Gold);
        // The level has two labels, this one on the badge and currentLevelText beside the caption,
        // so a level change must write both.
        profileCurrentLevelText = UiKit.Label("ProfileLevel", badge, "1", UiTheme.TitleSize, UiTheme.TextOnGold, bold: true);
        profileCurrentLevelText.RichText = false;
        UiKit.Label("LevelCaption", level, "LEVEL", UiTheme.BodySize, UiTheme.TextMuted, TextAnchor.MiddleLeft,
            new Vector2(140, 50), new Vector2(250, 40), new Vector2(0, 0.5f), bold: true);
        currentLevelText = UiKit.Label("CurrentLevel", level, "1", UiTheme.HeadingSize, UiTheme.GoldLight, TextAnchor.MiddleLeft,
            new Vector2(140, 50), new Vector2(380, 40), new Vector2(0, 0.5f), bold: true);
        currentLevelText.RichText = false;
        // Centred at 310 with width 260, the bar spans 180 to 440; the next-level label begins at
        // 443, just past its end.
        var bar = UiKit.Box("LevelProgress", level, new Vector2(0, 0.5f), new Vector2(180 + 130, -25), new Vector2(260, 34));
        nextLevelText = UiKit.Label("NextLevel", level, "2", UiTheme.BodySize, UiTheme.GoldLight, TextAnchor.MiddleCenter,
            new Vector2(70, 50), new Vector2(478, -25), new Vector2(0, 0.5f), bold: true);
        nextLevelText.RichText = false;
        UiKit.Image(bar, LobbyArt.Get(LobbyArt.BarBackName), Color.White, sliced: true);
        // An inset of 4 on each side leaves a 252 by 26 fill inside the 260 by 34 bar.
        var fill = UiKit.Stretch("Fill", bar);
        fill.Rect.OffsetMin = new Vector2(4, 4);
        fill.Rect.OffsetMax = new Vector2(-4, -4);
        levelProgressBar = UiKit.Image(fill, LobbyArt.Get(LobbyArt.BarFillName), Color.White);
        // Progress is drawn by cutting the image and not by resizing it: a FillAmount of 0.5 shows
        // the left 126 of 252 units, and 0 shows an empty bar.
        levelProgressBar.Type = ImageType.Filled;
        levelProgressBar.FillMethod = FillMethod.Horizontal;
        levelProgressBar.FillOrigin = FillOrigin.Left;
        levelProgressBar.FillAmount = 0;

        nextRewardsHolder = UiKit.Box("NextRewards", right, new Vector2(1, 1), new Vector2(-260, -95), new Vector2(520, 190));
        UiKit.Image(nextRewardsHolder, UiArt.PanelFlat, TileColour, sliced: true);
        var star = UiKit.Box("RewardBadge", nextRewardsHolder, new Vector2(0, 0.5f), new Vector2(90, 14), new Vector2(110, 110));
        UiKit.Image(star, LobbyArt.Get(LobbyArt.IconPrefix + "DailyReward"), Color.White);
        // A child of the star, so it moves with it: 72 units below the star's centre is just under
        // its lower edge at 55.
        rewardLevel = UiKit.Label("RewardLevel", star, string.Empty, UiTheme.BodySize, UiTheme.Text, size: new Vector2(80, 40), position: new Vector2(0, -72), bold: true);
        rewardLevel.RichText = false;
        rewardText = UiKit.Label("RewardText", nextRewardsHolder, string.Empty, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft,
            new Vector2(350, 160), new Vector2(170 + 175, 0), new Vector2(0, 0.5f), bold: true);
        // Hidden from the start, so whatever fills the reward must also activate this holder.
        nextRewardsHolder.SetActive(false);
    }

    private void BuildStats(Element right)
    {
        // The grid is 1026 by 254 units. Its centre lies 215 + 118 + 9 = 342 below the top, which
        // puts its upper edge at 215, 25 units under the level panels.
        var grid = UiKit.Box("Statistics", right, new Vector2(0.5f, 1), new Vector2(0, -215 - TileHeight - TileGap / 2),
            new Vector2(3 * TileWidth + 2 * TileGap, 2 * TileHeight + TileGap));
        // The order decides the place: the first three entries form the upper row, the last three
        // the lower one. Each caption is paired with the statistic whose value label goes into
        // that tile.
        var tiles = new (string Caption, BaseStatUI Stat)[]
        {
            ("HANDS PLAYED", statPlayedHandsTotal), ("CLASSIC WINS", statWinClassicHoldem), ("RAPID WINS", statWinRapidPoker),
            ("BIGGEST POT WON", statBiggestPotWon), ("CLASSIC FOLDS", statFoldClassicHoldem), ("RAPID FOLDS", statFoldRapidPoker),
        };
        for (var i = 0; i < tiles.Length; i++)
        {
            // Index 4 gives column 1 and row 1, so its centre is at x = 165 + 348 = 513 and y =
            // -59 - 136 = -195 from the grid's top left corner.
            var column = i % 3;
            var row = i / 3;
            var tile = UiKit.Box("Stat" + i, grid, new Vector2(0, 1),
                new Vector2(TileWidth / 2 + column * (TileWidth + TileGap), -TileHeight / 2 - row * (TileHeight + TileGap)),
                new Vector2(TileWidth, TileHeight));
            UiKit.Image(tile, UiArt.PanelFlat, TileColour, sliced: true);
            UiKit.Label("Caption", tile, tiles[i].Caption, UiTheme.SmallSize - 2, UiTheme.TextMuted, size: new Vector2(TileWidth - 20, 36),
                position: new Vector2(0, 30), bold: true);
            var value = UiKit.Label("Value", tile, "-", UiTheme.TitleSize - 4, UiTheme.GoldLight, size: new Vector2(TileWidth - 20, 64),
                position: new Vector2(0, -16), bold: true);
            value.RichText = false;
            // Wrapping is off and auto-sizing on, so a long number shrinks towards SmallSize on
            // one line instead of breaking into a second.
            value.Wrap = false;
            value.EnableAutoSizing = true;
            value.FontSizeMin = UiTheme.SmallSize;
            value.FontSizeMax = UiTheme.TitleSize - 4;
            // Hands the label to the statistic object, which must not be null.
            tiles[i].Stat.statValueText = value;
        }
    }

    private void BuildBestHand(Element right)
    {
        // Covers the bottom left corner, 680 wide and 250 high; the photo switch has the same
        // height in the opposite corner.
        var hand = UiKit.Box("BestHand", right, new Vector2(0, 0), new Vector2(340, 125), new Vector2(680, 250));
        UiKit.Image(hand, UiArt.PanelFlat, TileColour, sliced: true);
        UiKit.Label("Caption", hand, "BEST HAND", UiTheme.SmallSize - 2, UiTheme.TextMuted, size: new Vector2(640, 36),
            position: new Vector2(0, 96), bold: true);
        // A 10 by 10 label with empty text, placed 200 units up and so beyond the panel's half
        // height of 125. It gives statValueText a label, while the hand itself is shown by the
        // cards below.
        statBestHand.statValueText = UiKit.Label("Value", hand, string.Empty, UiTheme.SmallSize, UiTheme.TextMuted, size: new Vector2(10, 10), position: new Vector2(0, 200));
        statBestHand.blankFace = UiArt.PanelFlat;
        for (var i = 0; i < 5; i++)
        {
            // Cards are 112 + 14 = 126 units apart, so their centres fall at -252, -126, 0, 126
            // and 252. The row is 616 units wide and fits the 680-unit panel.
            var card = UiKit.Box("Card" + i, hand, new Vector2(0.5f, 0.5f), new Vector2((i - 2) * (CardWidth + 14), -18), new Vector2(CardWidth, CardHeight));
            var image = UiKit.Image(card, UiArt.ButtonDark, Color.White, sliced: true);
            // Images and faces are appended in the same pass, so equal indexes belong to the same
            // card as long as both lists start out empty.
            statBestHand.bestHandImages.Add(image);
            var face = UiKit.Label("Face", card, string.Empty, UiTheme.HeadingSize, Color.Black, bold: true);
            face.RichText = false;
            // Until a face is activated, the card shows just its dark back.
            face.Element.SetActive(false);
            statBestHand.bestHandFaces.Add(face);
        }
    }

    private void BuildPhotoSwitch(Element right)
    {
        var photo = UiKit.Box("PhotoSwitch", right, new Vector2(1, 0), new Vector2(-170, 125), new Vector2(340, 250));
        UiKit.Image(photo, UiArt.PanelFlat, TileColour, sliced: true);
        AvatarSmall = AvatarHolderUI.Create(photo, 110, "AvatarSmall");
        UiKit.Place(AvatarSmall.holder!.Rect, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(110, 110));
        AvatarSmall.ActivateAvatar(false);
        // Shares the small avatar's centre but is 130 units wide instead of 110, so taps count up
        // to 10 units beyond the picture. It is created after the avatar and therefore lies on top
        // of it.
        var tap = UiKit.Box("AvatarButton", photo, new Vector2(0.5f, 1), new Vector2(0, -80), new Vector2(130, 130));
        // An alpha of 00 draws nothing, yet the image still receives taps because raycast is on;
        // turning that off would leave the button without a surface to hit.
        var tapImage = UiKit.Image(tap, UiArt.White, Color.FromHex("#FFFFFF00"), raycast: true);
        avatarButton = tap.AddComponent<Button>();
        avatarButton.TargetGraphic = tapImage;
        // Both texts describe the switched-off state and have to change together when the photo is
        // turned on.
        FacebookHeader = UiKit.Label("FacebookHeader", photo, "Facebook Profile Picture OFF", UiTheme.SmallSize - 2, UiTheme.Text,
            size: new Vector2(320, 34), position: new Vector2(0, -38), bold: true);
        FacebookInfo = UiKit.Label("FacebookInfo", photo, "Tap on photo to turn on", UiTheme.SmallSize - 4, UiTheme.TextMuted,
            size: new Vector2(320, 34), position: new Vector2(0, -78));
    }
}
