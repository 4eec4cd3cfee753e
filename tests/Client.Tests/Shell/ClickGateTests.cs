/*
 * Runs ScreenSlide.GatedX on a headless host and reads the gate from UIManager. A slide that runs
 * to its end lowers the gate with or without releaseOnKill; a killed one lowers it only with the
 * flag, so the row (false, true, true) leaves clicks held.
 */
using Engine;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Shell;

/// <summary>The click gate around a gated slide: up from its first frame, down at its end or, where asked, when stopped.</summary>
public sealed class ClickGateTests
{
    [Theory]
    [InlineData(true, false, false)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    [InlineData(false, true, true)]
    public void A_gated_slide_holds_clicks_while_it_runs(bool releaseOnKill, bool stopped, bool heldAfter)
    {
        using var host = new HeadlessHost(new GameHostOptions { PersistPreferences = false });
        var ui = new Element("Managers").AddComponent<UIManager>();
        var panel = UiKit.Stretch("Panel", UiKit.Canvas("Screens", 10).Element).Rect;
        host.Step();

        var slide = ScreenSlide.GatedX(panel, 500, releaseOnKill: releaseOnKill);
        // Creating the slide does not raise the gate; the next step does.
        Assert.False(ui.isAnyUIAnimationInProgress);
        host.Step();
        Assert.True(ui.isAnyUIAnimationInProgress);
        Assert.False(ui.IsClickAvailable);

        if (stopped)
        {
            slide.Kill();
        }
        else
        {
            // Speed is taken as seconds, and twice that is well past the end.
            host.Advance(TimeSpan.FromSeconds(ScreenSlide.Speed * 2));
            Assert.Equal(500, panel.AnchoredPosition.X);
        }

        Assert.Equal(heldAfter, ui.isAnyUIAnimationInProgress);
    }
}
