/*
 * Tests widgets that alter layout: accordions, safe-area anchors, wide-screen scaling, and an
 * animator state behaviour that clears triggers. The tests share a WidgetKit host, whose screen,
 * frames and clock they drive by hand. Accordion tests build their blocks with Section and let one
 * second pass so that a slide can finish before its end position is read. Where settings must be
 * in place before a component starts, it is added under DeferActivation, which holds activation
 * back until the scope ends.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.UI.SafeArea;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Widgets;

public sealed class LayoutWidgetTests : IDisposable
{
    private readonly WidgetKit _kit = new();

    public void Dispose() => _kit.Dispose();

    /// <summary>A section block at the canvas centre holding a 100-high header and a sub-menu.</summary>
    private Accordion Section(string title, float subMenuHeight, float y = 540)
    {
        // The scope ends when the method returns, so the accordion is activated with its fields
        // already set.
        using var defer = _kit.Host.DeferActivation();
        var block = UiKit.Box("Block", _kit.Root, Vector2.Zero, new Vector2(960, y), new Vector2(800, 100));
        var layout = block.AddComponent<LayoutElement>();
        var subMenu = UiKit.Box("SubMenu", block, new Vector2(0.5f, 1), Vector2.Zero, new Vector2(800, 200));
        // Centred 50 below the top edge of the 100-high block, the 100-high header covers it, so a
        // click at the block's own position lands on the header.
        var header = UiKit.Box("Header", block, new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(800, 100));
        UiKit.Image(header, UiArt.White, Color.White, raycast: true);
        var accordion = header.AddComponent<Accordion>();
        accordion.accordionTitle = title;
        accordion.subMenuHeight = subMenuHeight;
        accordion.subMenu = subMenu.Rect;
        accordion.accordionLayoutElement = layout;
        accordion.accordionText = UiKit.Label("Title", header, "", 30, Color.White);
        accordion.indicatorImage = UiKit.Image(UiKit.Box("Indicator", header, new Vector2(40, 40)), null, Color.White);
        accordion.onSprite = WidgetArt.ChevronDown;
        accordion.offSprite = WidgetArt.ChevronUp;
        return accordion;
    }

    /// <summary>
    /// Traces one open and close with a sub-menu height of 300. Opening slides the sub-menu to
    /// minus the expanded height, y = -190, and takes the layout element to 300. Closing brings
    /// that to 100 but leaves the sub-menu at y = 0, not at the 60 it had after the first frame.
    /// </summary>
    [Fact]
    public void An_accordion_opens_on_release_to_its_expanded_height_and_offsets_the_sections_below()
    {
        var accordion = Section("Topic", 300);
        _kit.Host.Step();
        Assert.Equal("Topic", accordion.accordionText!.Text);
        Assert.Equal(new Vector2(0, 60), accordion.subMenu!.AnchoredPosition);
        Assert.Equal(190f, accordion.GetExpandedHeightForSubMenu());
        Assert.Equal(-57f, accordion.GetOffsetForAccordionUnder().X, 4);
        Assert.Equal(0f, accordion.GetOffsetForAccordionUnder().Y);

        _kit.Click(960, 540);
        _kit.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.True(accordion.IsOpen);
        Assert.Equal(-190f, accordion.subMenu.AnchoredPosition.Y, 3);
        Assert.Equal(300f, accordion.accordionLayoutElement!.PreferredHeight, 3);
        // The indicator shows offSprite while open and onSprite while closed, the reverse of what
        // the names suggest.
        Assert.Same(accordion.offSprite, accordion.indicatorImage!.Sprite);

        _kit.Click(960, 540);
        _kit.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.False(accordion.IsOpen);
        Assert.Equal(Vector2.Zero, accordion.subMenu.AnchoredPosition);
        Assert.Equal(100f, accordion.accordionLayoutElement.PreferredHeight, 3);
        Assert.Same(accordion.onSprite, accordion.indicatorImage.Sprite);
    }

    [Fact]
    public void Opening_reports_before_its_slide_starts_and_closing_after_and_sliding_off_does_not_toggle()
    {
        var accordion = Section("Rules", 300);
        var log = new List<string>();
        // The handler samples the tween at the moment of the call, so the logged flag tells
        // whether the report came before or after the slide began. Position 0 and isLast False are
        // what a section reports here, where neither is assigned.
        accordion.OnAccordionValueChanged += (open, title, position, isLast) =>
            log.Add($"{open} {title} {position} {isLast} sliding={Tween.IsTweening(accordion.subMenu!)}");
        _kit.Host.Step();

        _kit.Down(960, 540);
        _kit.Host.Step();
        // The pointer leaves while still held. Coming back and releasing on the header then opens
        // it, so the toggle belongs to the release and not to the press or the exit.
        _kit.Move(1700, 900);
        _kit.Host.Step();
        Assert.Empty(log);
        _kit.Move(960, 540);
        _kit.Up(960, 540);
        _kit.Host.Step();
        Assert.Equal(["True Rules 0 False sliding=False"], log);
        log.Clear();
        // Returns the accordion to closed and lets the slide run out; the log is cleared again so
        // that nothing from this step reaches the comparison below.
        accordion.Close(false);
        _kit.Host.Advance(TimeSpan.FromSeconds(1));
        log.Clear();

        accordion.Open(true);
        _kit.Host.Advance(TimeSpan.FromSeconds(1));
        // No frame runs between this call and the check, so the closing report must come from
        // inside Close, with the slide already started.
        accordion.Close(true);
        Assert.Equal(["True Rules 0 False sliding=False", "False Rules 0 False sliding=True"], log);
    }

    [Fact]
    public void Offsets_move_the_block_under_and_return_it_to_its_resting_place()
    {
        var top = Section("Top", 300, 700);
        var under = Section("Under", 300, 500);
        top.AccordionUnder = under;
        _kit.Host.Step();
        var rest = under.ButtonHolder!.AnchoredPosition;

        // The offset has no vertical part, so the block under moves 57 units to the left and keeps
        // y at 0.
        top.OffsetAccordionUnder(top.GetOffsetForAccordionUnder());
        _kit.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(-57f, under.ButtonHolder.AnchoredPosition.X, 4);
        Assert.Equal(0f, under.ButtonHolder.AnchoredPosition.Y);

        top.ReturnAccordionUnderToInitialPosition();
        _kit.Host.Advance(TimeSpan.FromSeconds(1));
        Assert.Equal(rest, under.ButtonHolder.AnchoredPosition);
    }

    /// <summary>
    /// Each row holds the safe rectangle, the two conform flags and the expected minimum and
    /// maximum anchors. A conformed axis takes the rectangle's edges divided by the 2340 x 1080
    /// screen: in the second row the right edge is 80 + 2200 = 2280, giving 2280 / 2340. An axis
    /// that is switched off spans 0 to 1.
    /// </summary>
    public static TheoryData<Rect, bool, bool, Vector2, Vector2> SafeAreas => new()
    {
        // a left notch of 80 pixels with the defaults: x conforms, y stays whole
        { new Rect(80, 0, 2260, 1080), true, false, new Vector2(80f / 2340, 0), Vector2.One },
        { new Rect(80, 40, 2200, 1000), true, true, new Vector2(80f / 2340, 40f / 1080), new Vector2(2280f / 2340, 1040f / 1080) },
        { new Rect(80, 40, 2200, 1000), false, false, Vector2.Zero, Vector2.One },
    };

    [Theory]
    [MemberData(nameof(SafeAreas))]
    public void The_safe_area_sets_the_anchors_along_the_conformed_axes(Rect safe, bool x, bool y, Vector2 min, Vector2 max)
    {
        _kit.Host.Screen.Resize(2340, 1080);
        _kit.Host.Screen.SafeArea = safe;
        using (_kit.Host.DeferActivation())
        {
            var area = UiKit.Stretch("Safe", _kit.Root).AddComponent<SafeArea>();
            area.ConformX = x;
            area.ConformY = y;
        }

        // No frame is stepped first: the anchors are already set once the deferred activation has
        // run.
        var rect = _kit.Root.Find("Safe")!.Rect;
        Assert.Equal(min, rect.AnchorMin);
        Assert.Equal(max, rect.AnchorMax);
    }

    /// <summary>
    /// The starting anchors 0.2, 0.3 and 0.4 would be overwritten if the component applied the
    /// area, so their survival shows that it left the rectangle alone. The negative area set for
    /// the second case stays in force for the iOS one.
    /// </summary>
    [Fact]
    public void A_full_screen_safe_area_a_negative_one_and_the_iOS_variant_leave_the_anchors()
    {
        var full = UiKit.Box("Full", _kit.Root, new Vector2(0.2f, 0.2f), Vector2.Zero, new Vector2(10, 10));
        full.AddComponent<SafeArea>();
        Assert.Equal(new Vector2(0.2f, 0.2f), full.Rect.AnchorMin);

        _kit.Host.Screen.SafeArea = new Rect(-50, 0, 1800, 1080);
        var negative = UiKit.Box("Negative", _kit.Root, new Vector2(0.3f, 0.3f), Vector2.Zero, new Vector2(10, 10));
        negative.AddComponent<SafeArea>();
        Assert.Equal(new Vector2(0.3f, 0.3f), negative.Rect.AnchorMin);

        var ios = UiKit.Box("Ios", _kit.Root, new Vector2(0.4f, 0.4f), Vector2.Zero, new Vector2(10, 10));
        var iosArea = ios.AddComponent<SafeAreaIOS>();
        Assert.Same(ios.Rect, iosArea.Rectangle);
        Assert.Equal(new Vector2(0.4f, 0.4f), ios.Rect.AnchorMin);
    }

    /// <summary>
    /// The width-to-height ratios are about 2.17, 1.78 and 1.8; of these the first alone is shrunk.
    /// </summary>
    [Theory]
    [InlineData(2340, 1080, 0.85f)]
    [InlineData(1920, 1080, 1f)]
    [InlineData(2160, 1200, 1f)]
    public void Very_wide_screens_shrink_the_listed_elements(int width, int height, float scale)
    {
        _kit.Host.Screen.Resize(width, height);
        var target = new Element("Target", _kit.Root);
        // Starting from 0.5 shows that the scale is assigned, not multiplied: 0.5 x 0.85 would
        // give 0.425.
        target.Rect.LocalScale = new Vector3(0.5f);
        using (_kit.Host.DeferActivation())
        {
            new Element("Scaler", _kit.Root).AddComponent<UIScaleManager>().objectsToScale.Add(target);
        }

        Assert.Equal(new Vector3(scale), target.Rect.LocalScale);
    }

    [Fact]
    public void Entering_the_state_resets_every_pending_trigger_and_nothing_else()
    {
        var controller = new AnimatorController("Test");
        controller.AddParameter("Go", AnimatorParameterType.Trigger);
        controller.AddParameter("Stop", AnimatorParameterType.Trigger);
        controller.AddParameter("On", AnimatorParameterType.Bool);
        var animator = new Element("Animated", _kit.Root).AddComponent<Animator>();
        animator.Controller = controller;
        animator.SetTrigger("Go");
        animator.SetTrigger("Stop");
        animator.SetBool("On", true);
        Assert.True(animator.GetTrigger("Go"));

        // Called directly, without a transition. Both triggers are still pending, and the Bool is
        // there to show that a parameter of another type is kept.
        new ResetAllTriggers().OnStateEnter(animator, default, 0);
        Assert.False(animator.GetTrigger("Go"));
        Assert.False(animator.GetTrigger("Stop"));
        Assert.True(animator.GetBool("On"));
    }
}
