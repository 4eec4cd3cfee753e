/*
 * Tests a horizontal pager that lays out categories of cards side by side and scrolls to one of
 * them. Pager builds the scroll view, content, tabs and dividers; Build must then be called, or
 * Initialize awaited, before there are categories to select. SetCategory jumps to a category at
 * once, while LerpToCategory starts a glide that advances as frames are stepped. Sounds raised
 * through the shared EventManager event are collected in _sounds, which lets a test tell a glide
 * from a jump.
 */
using System.Numerics;
using Core;
using Engine;
using Engine.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Widgets;

public sealed class ScrollSnapRectTests : IDisposable
{
    private readonly WidgetKit _kit = new();
    private readonly List<string> _sounds = [];
    /// <summary>
    /// Kept in a field so that Dispose removes the very delegate that the constructor added.
    /// </summary>
    private readonly StringEvent2 _sound;

    public ScrollSnapRectTests()
    {
        _sound = (id, _) => _sounds.Add(id);
        EventManager.OnPlayButtonOpenSoundFx += _sound;
    }

    public void Dispose()
    {
        // The event is static, so a handler left on it would outlive this test and go on recording
        // sounds raised by later ones.
        EventManager.OnPlayButtonOpenSoundFx -= _sound;
        _kit.Dispose();
    }

    /// <summary>
    /// An 800 x 400 pager whose categories hold the given cards (widths), or a one-page block when the entry is
    /// negative (its width), with one tab and divider per category.
    /// </summary>
    private ScrollSnapRect Pager(params float[][] categories)
    {
        var view = UiKit.Box("Pager", _kit.Root, Vector2.Zero, new Vector2(960, 540), new Vector2(800, 400));
        var scroll = view.AddComponent<ScrollRect>();
        // Unrestricted movement lets the content sit beyond the scroll edge, as category positions
        // may: -550 where the edge is -425.
        scroll.MovementType = MovementType.Unrestricted;
        scroll.Vertical = false;
        var content = UiKit.Box("Content", view, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(0, 400));
        scroll.Content = content.Rect;
        var tabs = UiKit.Box("Tabs", _kit.Root, Vector2.Zero, new Vector2(960, 900), new Vector2(800, 100));
        var entries = new List<CategoryButtons>();
        for (int c = 0; c < categories.Length; c++)
        {
            var holder = new Element("Holder" + c, content);
            var page = new Element("Page", holder);
            foreach (var width in categories[c])
            {
                // The sign marks the kind of page: -400 gives a tagged page 400 wide with one
                // child. Such an entry should stand alone in its category, since the tag applies
                // to the page as a whole.
                if (width < 0)
                {
                    page.Tag = ScrollSnapRect.OnePageCategoryTag;
                    page.Rect.SizeDelta = new Vector2(-width, 300);
                    new Element("Block", page);
                    continue;
                }

                var card = new Element("Card", page);
                card.Rect.SizeDelta = new Vector2(width, 300);
            }

            var button = UiKit.Button("Tab" + c, tabs, "Tab " + c, new Vector2(150, 80), position: new Vector2(-300 + c * 200, 0));
            entries.Add(new CategoryButtons(button, new Element("Divider" + c, tabs)));
        }

        var pager = view.AddComponent<ScrollSnapRect>();
        pager.categoryButtons = entries.ToArray();
        pager.selectedColor = Color.Yellow;
        pager.unselectedColor = Color.Gray;
        _kit.Host.Step();
        // Returned unbuilt, so a test can change the content first, as the one with a hidden
        // category does.
        return pager;
    }

    private static float[] Cards(int n) => Enumerable.Repeat(100f, n).ToArray();

    private static RectTransform Content(ScrollSnapRect pager) => pager.GetComponent<ScrollRect>()!.Content!;

    [Fact]
    public void Cards_are_laid_out_on_whole_units_and_each_category_position_centres_its_first_card()
    {
        var pager = Pager(Cards(2), Cards(3), Cards(1));
        pager.Build();

        var xs = Content(pager).Element.Children
            .SelectMany(h => h.GetChild(0).Children)
            .Select(card => card.Rect.AnchoredPosition.X);
        // Six cards of 100 count double, 1200 in total, so the layout starts at -600, the first
        // card sits at -500 and the rest follow in steps of 200. A category position is minus the
        // first card's x, minus half its width: 500 - 50 = 450.
        Assert.Equal([-500f, -300f, -100f, 100f, 300f, 500f], xs);
        Assert.Equal([new Vector2(450, 0), new Vector2(50, 0), new Vector2(-550, 0)], pager.CategoryPositions);
        Assert.Equal(1650f, Content(pager).SizeDelta.X);
        Assert.Equal(new Vector2(450, 0), Content(pager).AnchoredPosition);
    }

    /// <summary>
    /// Each row holds the categories, the expected x of cards or blocks, the category positions and
    /// the content width. A card adds twice its width to the total and a block adds its width once;
    /// H is minus half that total, and the content width here is the total plus 450. In the last
    /// row 202 + 200 + 200 = 602, so H = -301, the first card is at -301 + 101 = -200 and the
    /// content is 1052 wide.
    /// </summary>
    public static TheoryData<float[][], float[], float[], int> Layouts => new()
    {
        // widths are truncated card by card in the total (2 x 150 + 2 x 150 = 600, H = -300) and for the first card
        // only; the second card steps by the untruncated widths
        { [[150.7f, 150.7f]], [-150f, 151.4f], [74.65f], 1050 },
        // a block first (centred on H + half its width), then cards stepping from its right edge
        { [[-400f], [100f]], [-100f, 200f], [100f, -250f], 1050 },
        // cards, then a block starting one card width after the last card
        { [[100f], [-300f]], [-150f, 100f], [100f, -100f], 950 },
        // a block of odd width: H = -301 / 2 truncates toward zero to -150
        { [[-301f]], [0.5f], [-0.5f], 751 },
        { [[101f], [100f, 100f]], [-200f, 1f, 201f], [149.5f, -51f], 1052 },
    };

    [Theory]
    [MemberData(nameof(Layouts))]
    public void Layout_arithmetic(float[][] categories, float[] placedX, float[] categoryX, int contentWidth)
    {
        var pager = Pager(categories);
        pager.Build();

        var placed = new List<float>();
        foreach (var holder in Content(pager).Element.Children)
        {
            var page = holder.GetChild(0);
            // A block is placed by moving its page, whereas cards are moved inside the page, so x
            // is read from a different level.
            if (page.CompareTag(ScrollSnapRect.OnePageCategoryTag))
            {
                placed.Add(page.Rect.AnchoredPosition.X);
            }
            else
            {
                placed.AddRange(page.Children.Select(c => c.Rect.AnchoredPosition.X));
            }
        }

        Assert.Equal(placedX, placed.ToArray());
        Assert.Equal(categoryX, pager.CategoryPositions.Select(p => p.X).ToArray());
        Assert.Equal(contentWidth, Content(pager).SizeDelta.X);
    }

    [Fact]
    public void A_hidden_category_hides_its_tab_and_divider_and_the_last_visible_tab_shows_no_divider()
    {
        var pager = Pager(Cards(1), Cards(1), Cards(1));
        // Deactivated before Build, which then leaves two categories for three tabs. The third tab
        // stays but loses its divider, being the last one visible.
        Content(pager).Element.GetChild(1).SetActive(false);
        pager.Build();

        var tabs = pager.categoryButtons;
        Assert.Equal(2, pager.CategoryCount);
        Assert.Equal([true, false, true], tabs.Select(t => t.categoryButton.Element.ActiveSelf));
        Assert.Equal([true, false, false], tabs.Select(t => t.CategoryButtonDivider!.ActiveSelf));
    }

    [Theory]
    [InlineData(7, 2)]
    [InlineData(-3, 0)]
    [InlineData(1, 1)]
    public void Out_of_range_indexes_use_the_first_or_last_category(int asked, int used)
    {
        var pager = Pager(Cards(2), Cards(3), Cards(1));
        pager.Build();

        pager.SetCategory(asked);
        Assert.Equal(used, pager.CurrentCategory);
        Assert.Equal(pager.CategoryPositions[used], Content(pager).AnchoredPosition);

        // Moves off the target first, so the glide has a distance to cover. The one recorded sound
        // comes from the glide; the two jumps are silent.
        pager.SetCategory(used == 0 ? 1 : 0);
        pager.LerpToCategory(asked);
        Assert.Equal(used, pager.CurrentCategory);
        Assert.True(pager.IsGliding);
        Assert.Equal(["btn_open_store"], _sounds);
    }

    [Fact]
    public void A_glide_stops_after_the_frame_that_reaches_the_edge_short_of_its_target_and_zeroes_the_velocity()
    {
        // Viewport 800, content 1650 centred: the right edge is reached at x = -425, before category 2's -550.
        var pager = Pager(Cards(2), Cards(3), Cards(1));
        pager.Build();
        pager.SetCategory(1);
        pager.LerpToCategory(2);
        // A non-zero velocity, so that the zero found after the glide is known to have been set.
        pager.ScrollRect!.Velocity = new Vector2(-50, 0);

        float previous = Content(pager).AnchoredPosition.X;
        while (pager.IsGliding)
        {
            // After the loop this holds the position before the final frame. It must still be
            // short of the edge, which shows that the glide ended in the very frame that crossed
            // it.
            previous = Content(pager).AnchoredPosition.X;
            _kit.Host.Step();
        }

        float x = Content(pager).AnchoredPosition.X;
        Assert.True(previous > -425f, $"stopped late: {previous}");
        Assert.InRange(x, -550f, -425f);
        // Settling on the target would give -550, so this shows that the glide was cut short.
        Assert.True(x > -549f);
        Assert.Equal(Vector2.Zero, pager.ScrollRect.Velocity);
        Assert.True(pager.ScrollRect.HorizontalNormalizedPosition >= 1f);
    }

    [Fact]
    public void A_glide_moves_a_fixed_fraction_of_the_way_per_second_and_a_drag_ends_it()
    {
        var pager = Pager(Cards(2), Cards(3), Cards(1));
        pager.Build();
        pager.LerpToCategory(1);
        _kit.Host.Step(TimeSpan.FromSeconds(0.05));
        // 10 per second over 0.05 s: half of the way from 450 to 50.
        Assert.Equal(250f, Content(pager).AnchoredPosition.X, 2);

        // Called directly with the host's pointer, in place of a drag from input. If the glide
        // went on, the next frame would carry the content further towards 50.
        pager.OnBeginDrag(_kit.Host.Ui().Events.Pointer);
        _kit.Host.Step();
        Assert.False(pager.IsGliding);
        Assert.Equal(250f, Content(pager).AnchoredPosition.X, 2);
    }

    [Fact]
    public void Tabs_glide_to_their_category_and_the_nearest_category_is_coloured_with_ties_to_the_lower_index()
    {
        var pager = Pager(Cards(2), Cards(3), Cards(1));
        pager.Build();
        var labels = pager.categoryButtons.Select(t => t.TabLabel!).ToArray();
        Assert.Equal([Color.Yellow, Color.Gray, Color.Gray], labels.Select(l => l.Color));

        var tab = pager.categoryButtons[2].categoryButton.Rect.WorldRect.Center;
        _kit.Click(tab.X, tab.Y);
        Assert.Equal(2, pager.CurrentCategory);
        Assert.True(pager.IsGliding);

        // Half-way between categories 1 (50) and 2 (-550).
        pager.OnBeginDrag(_kit.Host.Ui().Events.Pointer);
        // The drag just begun has ended the glide, so this position holds. It is 300 away from
        // both categories, and the tie goes to index 1.
        Content(pager).AnchoredPosition = new Vector2(-250, 0);
        Assert.Equal(1, pager.GetNearestCategory());
        _kit.Host.Step();
        Assert.Equal([Color.Gray, Color.Yellow, Color.Gray], labels.Select(l => l.Color));
    }

    [Fact]
    public void A_rebuild_keeps_the_category_and_a_tab_press_glides_once()
    {
        var pager = Pager(Cards(2), Cards(3), Cards(1));
        pager.Build();
        pager.SetCategory(2);
        pager.Build();
        Assert.Equal(2, pager.CurrentCategory);
        Assert.Equal(new Vector2(-550, 0), Content(pager).AnchoredPosition);

        // The second Build must not add a second click handler: one Invoke then yields one sound.
        pager.categoryButtons[0].categoryButton.OnClick.Invoke();
        Assert.Equal(["btn_open_store"], _sounds);
    }

    [Fact]
    public async Task Initialize_waits_a_frame_for_the_layout_before_building()
    {
        var pager = Pager(Cards(1), Cards(1));
        var run = pager.Initialize();
        // Initialize has returned its task without building, so the count is still 0.
        Assert.Equal(0, pager.CategoryCount);
        _kit.Host.RunUntil(() => run.IsCompleted, 5);
        // Rethrows a failure of the task, which IsCompleted alone would report as done.
        await run;
        Assert.Equal(2, pager.CategoryCount);
    }
}

/// <summary>
/// Gives the tests the host's UI system, whose pointer data they pass to OnBeginDrag.
/// </summary>
internal static class HostUi
{
    public static UiSystem Ui(this GameHost host) => UiSystem.For(host);
}
