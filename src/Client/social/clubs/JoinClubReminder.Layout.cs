/*
 * Builds the club invitation's elements in code and hands the ones its behaviour needs to the
 * component's fields. Create returns it at rest: the root transparent and letting clicks through,
 * the backdrop image disabled, the panel inactive at the hidden x position. From there a lobby
 * load can queue ShowPopup, which slides the panel in.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Orbis.Services;
using TexasHoldem.Art;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

// The reminder over the lobby: a dimmed backdrop (its own image) and a panel with the club icon, the invitation,
// the take-me-there button and a close button; hidden, with the panel out of view, until a lobby load shows it.
public partial class JoinClubReminder
{
    private static readonly Vector2 PanelSize = new(1080, 620);

    public static JoinClubReminder Create(Element parent)
    {
        var root = UiKit.Stretch("JoinClubReminder", parent);
        var group = root.AddComponent<CanvasGroup>();
        group.Alpha = 0;
        group.BlocksRaycasts = false;
        // Initialize passes ownImage to the slides and binds only the buttons that are not null,
        // so the fields below must be filled before it runs; a button assigned later would get no
        // click handler.
        var reminder = root.AddComponent<JoinClubReminder>();
        reminder.ownImage = UiKit.Image(root, UiArt.White, UiTheme.Blocker with { A = 0.6f }, raycast: true);
        reminder.ownImage.Enabled = false;
        var panel = UiKit.Panel("PopupHolder", root, PanelSize, new Vector2(LobbyPopupSlides.HiddenX, 20));
        reminder.popupHolder = panel.Rect;
        var iconBack = UiKit.Box("IconBack", panel.Element, new Vector2(0.5f, 1), new Vector2(0, -120), new Vector2(160, 160));
        UiKit.Image(iconBack, UiArt.Circle, Color.FromHex("#0B2219"));
        UiKit.Image(UiKit.Box("Icon", iconBack, new Vector2(112, 112)), LobbyArt.Icon("Clubs"), Color.White);
        UiKit.Label("Title", panel.Element, "Join a Club!", UiTheme.TitleSize, UiTheme.Gold, size: new Vector2(960, 80),
            position: new Vector2(0, -245), anchor: new Vector2(0.5f, 1f), bold: true);
        UiKit.Label("Body", panel.Element, "Clubs play private tables together, chat and race up the club leaderboard. Find one that suits you, or start your own.",
            UiTheme.BodySize, UiTheme.Text, size: new Vector2(900, 130), position: new Vector2(0, -62));
        reminder.takeMeThereButton = UiKit.Button("TakeMeThere", panel.Element, "TAKE ME THERE", new Vector2(520, 120), ButtonStyle.Primary,
            position: new Vector2(0, 100), anchor: new Vector2(0.5f, 0f));
        reminder.closeButton = UiKit.CloseButton("Close", panel.Element, new Vector2(1, 1), new Vector2(15, 15));
        // With the pivot in the button's top right corner, the 15 by 15 offset puts that corner 15
        // units outside the panel's own.
        reminder.closeButton.Rect.Pivot = new Vector2(1, 1);
        // The lobby queue takes an active panel to mean the pop-up is still open, so it has to
        // start inactive.
        panel.Element.SetActive(false);
        return reminder;
    }
}
