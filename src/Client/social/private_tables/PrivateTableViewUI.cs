/*
 * Builds a two-tab list panel and fills it with one row per table. Create lays out the tab
 * buttons, scroll area, empty-list label and row template, then marks Ongoing as selected. A tab
 * click only reports the choice through OnTabChosen; the owner answers it with SetSelectedTab and
 * one of the InitializeTables overloads. SetSelectedTab has to come first, because the rebuild
 * picks the empty-list text from the tab flag it sets.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>The list panel of the private-table tile: Ongoing (live tables) and Scheduled tabs over the rows.</summary>
public class PrivateTableViewUI : BoundView
{
    public ScrollRect scrollRect = null!;
    public Element content = null!;
    public PrivateTableListItem rowTemplate = null!;
    public Button onGoingBtn = null!;
    public Button scheduledBtn = null!;
    public Label emptyText = null!;
    public bool isOnGoingSelected = true;

    /// <summary>The tab buttons' reload, given by the tile (it owns the list calls).</summary>
    public Action<bool>? OnTabChosen { get; set; }

    protected override void OnBind(SubscriptionBag bag)
    {
        // OnTabChosen is read at click time, so it may be assigned after binding; until then a
        // click does nothing.
        bag.On(onGoingBtn.OnClick, () => OnTabChosen?.Invoke(false));
        bag.On(scheduledBtn.OnClick, () => OnTabChosen?.Invoke(true));
    }

    public IReadOnlyList<PrivateTableListItem> Rows => content.GetComponentsInChildren<PrivateTableListItem>();

    public void InitializeTables(IEnumerable<Api.PrivateMatchListResponse.Types.Match> matches) => Rebuild(matches.ToList(), (row, m) => row.Initialize(m));

    public void InitializeTables(IEnumerable<Metagame.ScheduledTable> tables) => Rebuild(tables.ToList(), (row, t) => row.Initialize(t));

    /// <summary>
    /// Both overloads pass a materialised list, so the source is enumerated once and the count is
    /// known before any row exists.
    /// </summary>
    private void Rebuild<T>(List<T> entries, Action<PrivateTableListItem, T> fill)
    {
        SocialRows.Clear(content);
        // The content height is set by hand: three entries give 3 * RowHeight, none gives 0. This
        // matches the list's zero spacing; a gap between rows would have to be added here too.
        content.Rect.SizeDelta = new Vector2(content.Rect.SizeDelta.X, PrivateTableListItem.RowHeight * entries.Count);
        foreach (var entry in entries)
        {
            var row = Element.Instantiate(rowTemplate, content);
            row.Element.SetActive(true);
            fill(row, entry);
        }

        emptyText.Element.SetActive(entries.Count == 0);
        emptyText.Text = isOnGoingSelected ? "No tables are being played in your club. Create one!" : "No tables are scheduled in your club yet.";
    }

    /// <summary>
    /// Changes only the flag and the button looks; rows and empty text stay as they were until the
    /// next rebuild.
    /// </summary>
    public void SetSelectedTab(bool scheduled)
    {
        isOnGoingSelected = !scheduled;
        Look(onGoingBtn, !scheduled);
        Look(scheduledBtn, scheduled);
    }

    private static void Look(Button button, bool active)
    {
        button.Element.GetComponent<Image>()!.Sprite = active ? UiArt.ButtonGreen : UiArt.ButtonDark;
        UiKit.Caption(button)!.Color = active ? ClubArt.TabSelected : ClubArt.TabIdle;
    }

    public static PrivateTableViewUI Create(Element holder)
    {
        var ui = holder.AddComponent<PrivateTableViewUI>();
        UiKit.Image(holder, UiArt.Panel, Color.White, sliced: true, raycast: true);
        var top = new Vector2(0, 1);
        ui.onGoingBtn = UiKit.Button("Ongoing", holder, "ONGOING", new Vector2(300, 76), ButtonStyle.Quiet, new Vector2(190, -60), top);
        // The 320 step from the first button less the 300 width leaves a gap of 20.
        ui.scheduledBtn = UiKit.Button("Scheduled", holder, "SCHEDULED", new Vector2(300, 76), ButtonStyle.Quiet, new Vector2(510, -60), top);
        var area = UiKit.Stretch("ListArea", holder);
        area.Rect.OffsetMin = new Vector2(30, 30);
        area.Rect.OffsetMax = new Vector2(-30, -110);
        UiKit.Image(area, UiArt.PanelFlat, Color.FromHex("#00000040"), sliced: true);
        var inner = UiKit.Stretch("Inner", area);
        inner.Rect.OffsetMin = new Vector2(6, 6);
        inner.Rect.OffsetMax = new Vector2(-6, -6);
        var (scroll, content) = SocialLayout.List(inner, "Tables", spacing: 0f);
        ui.scrollRect = scroll;
        ui.content = content;
        ui.emptyText = UiKit.Label("EmptyText", area, string.Empty, UiTheme.BodySize, UiTheme.TextMuted);
        var templates = new Element("Templates", holder);
        // The template's holder lies outside content, so clearing the list spares the template and
        // Rows does not count it.
        templates.SetActive(false);
        ui.rowTemplate = PrivateTableListItem.CreateTemplate(templates);
        // Needs both buttons assigned, since it restyles them.
        ui.SetSelectedTab(false);
        return ui;
    }
}
