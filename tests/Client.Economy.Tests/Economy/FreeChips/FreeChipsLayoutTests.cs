/*
 * Lays the free-chips panel out in a 640x640 holder, once for each display state, and checks the
 * geometry that results. Each case sets the state, forces in the widest texts and extra buttons,
 * and steps the host so that layout has run before anything is measured. Three checks follow:
 * labels against their own boxes, images against the holder, and countdown and amounts against the
 * visible buttons. The same text measurer serves the layout and the checks, so both work from
 * equal widths.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Economy.FreeChips;

/// <summary>The panel in the shop's 640x640 frame: every text in its box and every part inside the frame, in every state.</summary>
public sealed class FreeChipsLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Element _holder;
    private readonly FreeChipsScreen _panel;

    public FreeChipsLayoutTests()
    {
        _host.MakeCurrent();
        var canvas = UiKit.Canvas("Screens", 10);
        // Set before the panel is created, so its labels are laid out with the widths the test
        // later measures by.
        UiSystem.For(_host).TextMeasurer = new WideText();
        _holder = UiKit.Box("FreeChipsHolder", canvas.Element, new Vector2(640, 640));
        _panel = FreeChipsScreen.Create(_holder);
    }

    public void Dispose()
    {
        _panel.Unbind();
        _host.Dispose();
    }

    [Theory]
    [InlineData("OnlyTimer")]
    [InlineData("MysteryReward")]
    [InlineData("RewardAvailable")]
    [InlineData("RewardAvailableToken")]
    public void Every_text_fits_and_every_part_stays_in_the_frame(string state)
    {
        switch (state)
        {
            case "OnlyTimer": _panel.OnlyTimerVisibleState(); break;
            case "MysteryReward": _panel.MysteryRewardState(); break;
            case "RewardAvailable": _panel.RewardAvailableState(500, ""); break;
            default:
                _panel.RewardAvailableState(15_000, "t");
                // The token state leaves Collect hidden until the amount is revealed; it is
                // switched on here so the overlap check covers it.
                _panel.collectRewardButton.Element.SetActive(true);
                break;
        }

        // The widest countdown the panel shows (the lobby's four hours), and the whole panel's parts visible.
        _panel.timerText.Text = TexasHoldem.Utils.Timer.FormatRemaining(4 * 3600 - 1);
        // 4 * 3600 - 1 is 14,399 s, or 3 h 59 min 59 s. Skip is set by hand too, so that the
        // timer-only case is checked with the button in place.
        _panel.skipTimerButton.Element.SetActive(state == "OnlyTimer");
        _host.Step();
        if (state == "RewardAvailableToken")
        {
            _panel.rewardAmountText_mystery.Text = "$15,000";
            // The amount was written after the first layout, so a second step is needed before its
            // runs can be measured.
            _host.Step();
        }

        var frame = _holder.Rect.WorldRect;
        // Labels with nothing laid out are left out, because Max throws on an empty sequence.
        foreach (var label in _holder.GetComponentsInChildren<Label>().Where(l => l.LaidOut.Count > 0))
        {
            var box = label.Rect.Rect;
            var measurer = new WideText();
            // The right edge is the furthest end of any laid-out run: its X plus its width, with
            // trailing spaces cut off because they are not visible.
            var right = label.LaidOut.Max(i => i.X + measurer.MeasureWidth(i.Source.AsSpan(i.Start, i.Length).TrimEnd(' '), i.FontSize, i.Style));
            Assert.True(right <= box.Width + 0.01f, $"'{label.Text}' is wider than its box");
            Assert.True(label.LineCount * label.ResolvedFontSize * 1.2f <= box.Height + 1f, $"'{label.Text}' is taller than its box");
        }

        foreach (var image in _holder.GetComponentsInChildren<Image>())
        {
            var r = image.Rect.WorldRect;
            Assert.True(r.XMin >= frame.XMin - 0.5f && r.XMax <= frame.XMax + 0.5f && r.YMin >= frame.YMin - 0.5f && r.YMax <= frame.YMax + 0.5f,
                image.Element.Name + " leaves the frame");
        }

        // The countdown and the amounts never run into the buttons under them.
        var buttons = new[] { _panel.collectRewardButton, _panel.skipTimerButton, _panel.UnlockMysteryOfferButton }
            .Where(b => b.Element.ActiveInHierarchy).Select(b => b.Rect.WorldRect).ToList();
        foreach (var text in new[] { _panel.timerText, _panel.rewardAmountText_normal, _panel.rewardAmountText_mystery }.Where(t => t.Element.ActiveInHierarchy))
        {
            var t = text.Rect.WorldRect;
            // Two boxes overlap only if they cross on both axes; the strict comparisons let edges
            // touch.
            Assert.DoesNotContain(buttons, b => b.XMin < t.XMax && t.XMin < b.XMax && b.YMin < t.YMax && t.YMin < b.YMax);
        }
    }

    /// <summary>
    /// Width depends only on length, size and weight: the seven characters of "$15,000" at size 40
    /// take 184.8 in bold and 156.8 otherwise.
    /// </summary>
    private sealed class WideText : ITextMeasurer
    {
        // About the widths of the real font: bold is wider.
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) =>
            text.Length * fontSize * ((style & FontStyle.Bold) != 0 ? 0.66f : 0.56f);

        /// <summary>
        /// The factor 1.2 is repeated in the height check above; change both together.
        /// </summary>
        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }
}
