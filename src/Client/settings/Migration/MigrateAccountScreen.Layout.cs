/*
 * Builds the element tree of the migration screen and hands its parts to the fields that showing,
 * hiding and filling the screen work on. Create lays out the shade and the main holder, then calls
 * Card once per account; Card runs FitOnOneLine on the labels whose text varies. The result starts
 * hidden with empty account labels: the Populate methods fill them, binding connects the select
 * buttons, and ShowScreen fades the shade in and slides the holder into view.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The migration layout: a shade over the settings screen and, in the sliding main holder, the question and the two
// account cards side by side (the other account on the left, this one on the right).
public partial class MigrateAccountScreen
{
    private const float CardWidth = 620f;
    private const float CardHeight = 620f;
    private const float CardGap = 120f;
    private const float AvatarSize = 220f;

    /// <summary>Builds the screen under <paramref name="parent"/> (a full-screen element of the screens canvas), unbound.</summary>
    public static MigrateAccountScreen Create(Element parent, SettingsLinks? links = null)
    {
        var root = UiKit.Stretch("AccountMigration", parent);
        root.AddComponent<CanvasGroup>();
        var screen = root.AddComponent<MigrateAccountScreen>();
        screen.screenType = ScreenType.AccountMigration;
        screen.links = links ?? SettingsLinks.Default;

        var shade = UiKit.Stretch("Shade", root);
        UiKit.Image(shade, UiArt.White, UiTheme.Blocker, raycast: true);
        // The shade's image takes raycasts, so its group has to start with them off, or the
        // invisible shade would swallow taps meant for the settings screen. ShowScreen and
        // HideScreen reach the group only through additionalChilds.
        var shadeGroup = shade.AddComponent<CanvasGroup>();
        shadeGroup.Alpha = 0;
        shadeGroup.BlocksRaycasts = false;
        screen.additionalChilds.Add(shadeGroup);

        var holder = UiKit.Stretch("MainHolder", root);
        // Starts at the position HideScreen slides back to. ShowScreen brings the holder to
        // ShownX, -15, which the frame's own x of 15 cancels, so the frame ends up centred.
        holder.Rect.AnchoredPosition = new Vector2(HiddenX, 0);
        screen.mainHolder = holder.Rect;

        // One frame around the question and both cards keeps them apart from the shaded settings behind.
        UiKit.Panel("Frame", holder, new Vector2(1560, 960), new Vector2(15, -30));
        var top = new Vector2(0.5f, 1);
        UiKit.Label("Title", holder, "ACCOUNT FOUND", UiTheme.TitleSize, UiTheme.GoldLight, TextAnchor.MiddleCenter,
            new Vector2(900, 90), new Vector2(0, -110), top, bold: true);
        var badge = UiKit.Box("Platform", holder, top, new Vector2(0, -190), new Vector2(300, 56));
        UiKit.Image(badge, UiArt.ButtonGreen, Color.White, sliced: true);
        // Neither Populate method touches this caption, so a caller opening the screen for Apple
        // must set platformText as well as MigrationPlatform.
        screen.platformText = UiKit.Label("Text", badge, "Facebook", UiTheme.SmallSize, UiTheme.Text, bold: true);
        UiKit.Label("Question", holder, "This login already belongs to another account. Which account do you want to keep on this device?",
            UiTheme.BodySize, UiTheme.Text, TextAnchor.MiddleCenter, new Vector2(1400, 100), new Vector2(0, -275), top);
        screen.backButton = UiKit.Button("BackButton", holder, "Back", new Vector2(220, 84), ButtonStyle.Quiet, new Vector2(150, -72), new Vector2(0, 1));

        // The centres lie at -370 and 370, (620 + 120) / 2, so the cards span -680 to -60 and 60
        // to 680. The left one must stay oldProfile: its button runs OnKeepOldAccount, and
        // PopulateCurrentLinkedProfile fills it.
        screen.oldProfile = Card(holder, "OldProfile", "LINKED ACCOUNT", -(CardWidth + CardGap) / 2);
        screen.currentProfile = Card(holder, "CurrentProfile", "THIS DEVICE", (CardWidth + CardGap) / 2);
        return screen;
    }

    private static MigrationUI Card(Element holder, string name, string heading, float x)
    {
        var card = UiKit.Panel(name, holder, new Vector2(CardWidth, CardHeight), new Vector2(x, -150)).Element;
        UiKit.Label("Heading", card, heading, UiTheme.HeadingSize * 0.75f, UiTheme.GoldLight, TextAnchor.MiddleCenter,
            new Vector2(CardWidth - 60, 56), new Vector2(0, -52), new Vector2(0.5f, 1), bold: true);
        var view = new MigrationUI
        {
            maleAvatar = AvatarHolderUI.Create(card, AvatarSize, "Avatar"),
        };
        // Gives y -220, which is 110 plus half the avatar, so the position follows AvatarSize. The
        // labels below have fixed offsets and do not.
        UiKit.Place(view.maleAvatar.holder!.Rect, new Vector2(0.5f, 1), new Vector2(0, -110 - AvatarSize / 2), new Vector2(AvatarSize, AvatarSize));
        view.nickname = UiKit.Label("Nickname", card, string.Empty, UiTheme.HeadingSize, UiTheme.Text, TextAnchor.MiddleCenter,
            new Vector2(CardWidth - 60, 60), new Vector2(0, -390), new Vector2(0.5f, 1), bold: true);
        FitOnOneLine(view.nickname);
        // Level covers x -270 to -10 and chips -10 to 290, so the two boxes touch and neither can
        // be widened inwards without overlapping.
        view.level = UiKit.Label("Level", card, string.Empty, UiTheme.BodySize, UiTheme.GoldLight, TextAnchor.MiddleCenter,
            new Vector2(260, 48), new Vector2(-140, -450), new Vector2(0.5f, 1), bold: true);
        view.chips = UiKit.Label("Chips", card, string.Empty, UiTheme.BodySize, UiTheme.GoldLight, TextAnchor.MiddleCenter,
            new Vector2(300, 48), new Vector2(140, -450), new Vector2(0.5f, 1), bold: true);
        FitOnOneLine(view.level);
        FitOnOneLine(view.chips);
        view.selectProfileButton = UiKit.Button("Select", card, "Keep this account", new Vector2(420, 90), ButtonStyle.Primary,
            new Vector2(0, 70), new Vector2(0.5f, 0));
        return view;
    }

    /// <summary>Big balances and long names get smaller down to half size, then end with an ellipsis.</summary>
    private static void FitOnOneLine(Label label)
    {
        // The limits come from the font size at the time of the call, so the label needs its final
        // size first: 40 gives a range of 20 to 40. Text set later is fitted within those limits.
        label.Wrap = false;
        label.EnableAutoSizing = true;
        label.FontSizeMin = label.FontSize * 0.5f;
        label.FontSizeMax = label.FontSize;
        label.Overflow = TextOverflow.Ellipsis;
    }
}
