/*
 * Builds the element tree of the settings screen in code and leaves its controls in fields of the
 * partial class. Create is the entry: it makes the root and the sliding holder, sets the links,
 * then calls the build methods in turn, each parenting its part to that holder. The static helpers
 * return their controls instead of storing them, so the caller picks the fields. No click handler
 * is attached here and no player data is filled in. Offsets are centre points measured from an
 * anchor: an item of width w against a left edge has its margin plus w / 2 as x.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The settings layout on the 1920x1080 canvas: a title bar, the switches on the left, the account and the help
// topics on the right, all in the sliding main holder, with the photo chooser over them.
public partial class SettingsScreen
{
    /// <summary>
    /// Distance from one switch row to the next. The switches are made 6 units shorter, which
    /// leaves the gap between them.
    /// </summary>
    private const float RowHeight = 84f;
    private const float ColumnWidth = 880f;
    private const float PanelPadding = 36f;
    private const float SmallButtonHeight = 72f;

    // Column centres, offset by the 15 units the panel rests left of centre.
    internal const float LeftX = -465f + 15f;
    /// <summary>
    /// With 880-wide columns the left one spans -890 to -10 and the right one 40 to 920 inside the
    /// holder. At rest, 15 units further left, both inner edges are 25 units from the screen's
    /// centre.
    /// </summary>
    internal const float RightX = 465f + 15f;

    /// <summary>The switches in screen order, with their captions.</summary>
    public static readonly (ToggleButtonType Type, string Caption)[] Toggles =
    [
        (ToggleButtonType.SoundFX, "Sound effects"),
        (ToggleButtonType.Vibrations, "Vibrations"),
        (ToggleButtonType.HandStrength, "Hand strength"),
        (ToggleButtonType.Hints, "Hints"),
        (ToggleButtonType.Chat, "Table chat"),
        (ToggleButtonType.DailyBonus, "Daily bonus reminders"),
        (ToggleButtonType.FreeChips, "Free chips reminders"),
        (ToggleButtonType.Challenges, "Challenge reminders"),
        (ToggleButtonType.NewFeatures, "News and features"),
    ];

    /// <summary>Builds the screen under <paramref name="parent"/> (a full-screen element of the screens canvas), unbound and uninitialised.</summary>
    public static SettingsScreen Create(Element parent, SettingsLinks? links = null)
    {
        var root = UiKit.Stretch("Settings", parent);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<SettingsScreen>();
        screen.screenType = ScreenType.Settings;
        // Must be set before SettingsCategory.Create below, which is handed this same object.
        screen.links = links ?? SettingsLinks.Default;

        var holder = UiKit.Stretch("MainHolder", root);
        // The holder starts at its hidden position. Everything built below is a child of it and
        // moves with it.
        holder.Rect.AnchoredPosition = new Vector2(HiddenX, 0);
        screen.mainHolder = holder.Rect;
        // The panel rests 15 units left of centre; the backdrop reaches past both edges.
        var backdrop = UiKit.Background("Backdrop", holder);
        // At rest, a backdrop of just the parent's width would leave a 15-unit strip open on the
        // right; 60 extra units on each side cover it.
        backdrop.Rect.OffsetMin = new Vector2(-60, 0);
        backdrop.Rect.OffsetMax = new Vector2(60, 0);
        // It catches touches, so nothing of the lobby under it reacts.
        backdrop.RaycastTarget = true;

        screen.BuildTitle(holder);
        screen.BuildToggles(holder);
        screen.BuildAccount(holder);
        screen.helpCategory = SettingsCategory.Create(holder, screen.links);
        // Built last, so that the chooser and its shade lie over the title, the switches and the
        // account panel.
        screen.BuildPhotoChooser(holder);
        return screen;
    }

    private void BuildTitle(Element holder)
    {
        var top = new Vector2(0.5f, 1);
        // The x of 15 cancels the holder's resting shift and puts the title in the middle of the
        // screen.
        UiKit.Label("Title", holder, "SETTINGS", UiTheme.TitleSize, UiTheme.GoldLight, TextAnchor.MiddleCenter,
            new Vector2(800, 90), new Vector2(15, -72), top, bold: true);
        backButton = UiKit.Button("BackButton", holder, "Back", new Vector2(220, 84), ButtonStyle.Quiet,
            new Vector2(150, -72), new Vector2(0, 1));
        supportVersionText = UiKit.Label("Version", holder, string.Empty, UiTheme.SmallSize, UiTheme.TextMuted, TextAnchor.MiddleRight,
            new Vector2(600, 50), new Vector2(-330, -72), new Vector2(1, 1));
    }

    private void BuildToggles(Element holder)
    {
        // At 860 high and centred on -50, the panel has its top edge at 380, level with the
        // account panel (192.5 + 375 / 2).
        var panel = UiKit.Panel("PreferencesPanel", holder, new Vector2(ColumnWidth, 860), new Vector2(LeftX, -50));
        Heading(panel.Element, "PREFERENCES");
        // Row centres step down from -120 by 84, so the ninth switch lands on -792 and its lower
        // edge on -831, inside the 860-high panel. A tenth would be centred on -876, past the
        // bottom, so adding one means changing the height or the step.
        float y = -120;
        foreach (var (type, caption) in Toggles)
        {
            var toggle = ToggleButton.Create(panel.Element, type, caption, new Vector2(ColumnWidth - 2 * PanelPadding, RowHeight - 6));
            UiKit.Place(toggle.Rect, new Vector2(0.5f, 1), new Vector2(0, y), toggle.Rect.SizeDelta);
            toggleButtons.Add(toggle);
            y -= RowHeight;
        }
    }

    /// <summary>
    /// Fills the panel downwards, with y counted from its top edge. The four Facebook and Apple
    /// rows share the slot at -238, so two of them active at once would overlap; their holders are
    /// kept in fields so that each row can be switched separately.
    /// </summary>
    private void BuildAccount(Element holder)
    {
        var panel = UiKit.Panel("AccountPanel", holder, new Vector2(ColumnWidth, 375), new Vector2(RightX, 192.5f)).Element;
        Heading(panel, "ACCOUNT");
        var left = new Vector2(0, 1);

        (userNameText, userNameTextButton) = CopyRow(panel, "UserName", "Name", -112);
        (userIdText, userIdTextButton) = CopyRow(panel, "UserId", "Player ID", -168);

        (facebookLoginHolder, facebookLoginButton) = SocialRow(panel, "FacebookLogin", "Facebook", TXT_CONNECT, ButtonStyle.Secondary, -238);
        (unlinkFacebookHolder, unlinkFacebookButton) = SocialRow(panel, "UnlinkFacebook", "Facebook connected", "Unlink", ButtonStyle.Quiet, -238);
        (appleLoginHolder, appleLoginButton) = SocialRow(panel, "AppleLogin", "Apple", "Connect", ButtonStyle.Secondary, -238);
        (unlinkAppleHolder, unlinkAppleButton) = SocialRow(panel, "UnlinkApple", "Apple connected", "Unlink", ButtonStyle.Quiet, -238);

        // The two 390-wide buttons span 36 to 426 and 454 to 844, which keeps the 36-unit padding
        // on both sides of the panel.
        changePhotoButton = UiKit.Button("ChangePhoto", panel, "Profile photo", new Vector2(390, SmallButtonHeight), ButtonStyle.Secondary,
            new Vector2(PanelPadding + 195, -320), left);
        playTutorialButton = UiKit.Button("PlayTutorial", panel, "Replay tutorial", new Vector2(390, SmallButtonHeight), ButtonStyle.Secondary,
            new Vector2(PanelPadding + 195 + 418, -320), left);

        // The account panel ends at y 5 and this 64-high strip begins at -8, so 13 units separate
        // them.
        var socials = UiKit.Box("Socials", holder, new Vector2(0.5f, 0.5f), new Vector2(RightX, -40), new Vector2(ColumnWidth, 64));
        ig = SocialPage(socials, "Instagram", 0);
        fb = SocialPage(socials, "Facebook", 1);
        twitter = SocialPage(socials, "Twitter", 2);
        tiktok = SocialPage(socials, "TikTok", 3);
    }

    private void BuildPhotoChooser(Element holder)
    {
        var popup = UiKit.Box("PhotoSelection", holder, new Vector2(720, 560));
        // Zero scale and the SetActive(false) at the end both hide the chooser; opening it takes
        // activating it and scaling it up.
        popup.Rect.LocalScale = Vector3.Zero;
        // The screen under the chooser is dimmed as under any pop-up, and a tap there closes the chooser rather
        // than vanishing into a switch that cannot be pressed.
        var shade = UiKit.Stretch("Shade", popup);
        // The shade hangs on a 720x560 box, so stretching alone would not cover the screen; twice
        // the canvas size does. It needs the raycast to receive the closing tap.
        UiKit.Image(shade, UiArt.White, UiTheme.Blocker.WithAlpha(PopUpScreen.BlockerAlpha), raycast: true).Rect.SizeDelta = new Vector2(1920 * 2, 1080 * 2);
        photoSelectionShade = shade.AddComponent<Button>();
        photoSelectionShade.Transition = Transition.None;
        UiKit.Panel("Panel", popup, new Vector2(720, 560));
        UiKit.Label("Title", popup, "PROFILE PHOTO", UiTheme.HeadingSize, UiTheme.GoldLight, TextAnchor.MiddleCenter,
            new Vector2(600, 70), new Vector2(0, 220), bold: true);
        avatarHolder = AvatarHolderUI.Create(popup, 220, "Avatar");
        // The null-forgiving operator relies on AvatarHolderUI.Create having set the holder.
        UiKit.Place(avatarHolder.holder!.Rect, new Vector2(0.5f, 0.5f), new Vector2(0, 40), new Vector2(220, 220));
        facebookPhotoButton = UiKit.Button("FacebookPhoto", popup, "Facebook photo", new Vector2(300, SmallButtonHeight), ButtonStyle.Secondary,
            new Vector2(-165, -170));
        characterPhotoButton = UiKit.Button("CharacterPhoto", popup, "Character", new Vector2(300, SmallButtonHeight), ButtonStyle.Primary,
            new Vector2(165, -170));
        photoSelectionCloseButton = UiKit.CloseButton("Close", popup, new Vector2(1, 1), new Vector2(-20, -20), 72);
        photoSelectionPopup = popup.Rect;
        popup.SetActive(false);
    }

    /// <summary>
    /// Made for panels of ColumnWidth: the text box is 808 wide and centred, so the text starts 36
    /// units in. It takes up 20 to 80 units below the top edge, and content has to start lower.
    /// </summary>
    internal static void Heading(Element panel, string text)
    {
        UiKit.Label("Heading", panel, text, UiTheme.HeadingSize * 0.8f, UiTheme.GoldLight, TextAnchor.MiddleLeft,
            new Vector2(ColumnWidth - 2 * PanelPadding, 60), new Vector2(0, -50), new Vector2(0.5f, 1), bold: true);
    }

    /// <summary>A caption and a value that copies itself when tapped.</summary>
    private static (Label Value, Button Copy) CopyRow(Element panel, string name, string caption, float y)
    {
        // Of the row's 808 units the caption takes 0 to 200 and the value box 202 to 808.
        var row = UiKit.Box(name, panel, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(ColumnWidth - 2 * PanelPadding, 56));
        UiKit.Label("Caption", row, caption, UiTheme.BodySize * 0.85f, UiTheme.TextMuted, TextAnchor.MiddleLeft,
            new Vector2(200, 56), new Vector2(100, 0), new Vector2(0, 0.5f));
        var valueBox = UiKit.Box("Value", row, new Vector2(1, 0.5f), new Vector2(-303, 0), new Vector2(606, 56));
        // The image catches the touches for the Button on the same element, so the whole box is
        // the tap target.
        UiKit.Image(valueBox, UiArt.ButtonDark, Color.White, sliced: true, raycast: true);
        var copy = valueBox.AddComponent<Button>();
        var value = UiKit.Label("Text", valueBox, string.Empty, UiTheme.SmallSize, UiTheme.Text, TextAnchor.MiddleLeft);
        value.Rect.OffsetMin = new Vector2(22, 0);
        // The COPY hint begins 103 units from the right edge. Ending the text at 110 cuts a long
        // name or ID with an ellipsis just before it.
        value.Rect.OffsetMax = new Vector2(-110, 0);
        value.Wrap = false;
        value.Overflow = TextOverflow.Ellipsis;
        UiKit.Label("Hint", valueBox, "COPY", UiTheme.SmallSize * 0.8f, UiTheme.Gold, TextAnchor.MiddleRight,
            new Vector2(90, 56), new Vector2(-58, 0), new Vector2(1, 0.5f), bold: true);
        return (value, copy);
    }

    /// <summary>
    /// Returns the row along with the button, so that caption and button can be shown or hidden
    /// together.
    /// </summary>
    private static (Element Holder, Button Button) SocialRow(Element panel, string name, string caption, string action, ButtonStyle style, float y)
    {
        var row = UiKit.Box(name, panel, new Vector2(0.5f, 1), new Vector2(0, y), new Vector2(ColumnWidth - 2 * PanelPadding, SmallButtonHeight));
        UiKit.Label("Caption", row, caption, UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleLeft,
            new Vector2(480, SmallButtonHeight), new Vector2(240, 0), new Vector2(0, 0.5f));
        var button = UiKit.Button("Button", row, action, new Vector2(260, SmallButtonHeight), style, new Vector2(-130, 0), new Vector2(1, 0.5f));
        return (row, button);
    }

    private static Button SocialPage(Element row, string caption, int index)
    {
        const float width = 205f, gap = 20f;
        // Centres four buttons on the row: 4 * 205 + 3 * 20 = 880, the full ColumnWidth, so index
        // 0 sits at -440 + 102.5 = -337.5 and index 3 at 337.5. A fifth button needs the counts
        // and the width changed.
        float x = -((4 * width) + (3 * gap)) / 2 + width / 2 + index * (width + gap);
        var button = UiKit.Button(caption, row, caption, new Vector2(width, 64), ButtonStyle.Quiet, new Vector2(x, 0));
        if (UiKit.Caption(button) is { } label)
        {
            label.FontSize = UiTheme.SmallSize;
        }

        return button;
    }
}
