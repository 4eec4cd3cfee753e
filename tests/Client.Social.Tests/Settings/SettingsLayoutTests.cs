/*
 * Builds the settings and migration screens directly on a headless canvas, fills them with very
 * long texts and checks the resulting geometry. No navigation manager takes part, so each test
 * places mainHolder at its shown position before AssertFits runs a layout step and compares labels
 * and panels. A measurer with fixed widths per character replaces the host's own, so the outcome
 * does not hang on an installed font.
 */
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Settings;

/// <summary>What the player sees of the settings and migration layouts: texts that fit their boxes, panels on the canvas.</summary>
public sealed class SettingsLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas;

    public SettingsLayoutTests()
    {
        // UiKit.Canvas takes no host argument, so this host has to be the current one before the
        // canvas is built.
        _host.MakeCurrent();
        _canvas = UiKit.Canvas("Screens", 10);
        UiSystem.For(_host).TextMeasurer = new WideText();
    }

    public void Dispose() => _host.Dispose();

    /// <summary>Every text inside its box (width and the height of its lines), and every panel inside the canvas.</summary>
    private void AssertFits(Element holder)
    {
        // Runs the layout; the laid-out text runs, line counts and rectangles read below depend on
        // it.
        _host.Step();
        var canvas = _canvas.Rect.WorldRect;
        foreach (var label in holder.GetComponentsInChildren<Label>())
        {
            // A label with no laid-out runs has no right edge, and Max would throw on the empty
            // sequence.
            if (label.LaidOut.Count == 0)
            {
                continue;
            }

            var box = label.Rect.Rect;
            // The spaces that end a wrapped line are not drawn.
            var measurer = new WideText();
            // The furthest right edge of the laid-out runs. Trimming matters: at size 20 in the
            // regular style "abc " counts as 3 × 20 × 0.56 = 33.6, not 44.8.
            var right = label.LaidOut.Max(i => i.X + measurer.MeasureWidth(i.Source.AsSpan(i.Start, i.Length).TrimEnd(' '), i.FontSize, i.Style));
            Assert.True(right <= box.Width + 0.01f, $"'{label.Text}' is wider than its box");
            // The factor 1.2 has to match WideText.LineHeight. Three lines at size 20 need 72, so
            // with the tolerance of 1 a box of 71.5 passes and one of 70 fails.
            Assert.True(label.LineCount * label.ResolvedFontSize * 1.2f <= box.Height + 1f, $"'{label.Text}' is taller than its box");
        }

        // Panels are chosen by element name, so an image whose name neither ends in "Panel" nor
        // equals "Frame" is not checked.
        foreach (var panel in holder.GetComponentsInChildren<Image>().Where(i => i.Element.Name.EndsWith("Panel") || i.Element.Name is "Frame"))
        {
            var r = panel.Rect.WorldRect;
            Assert.True(r.XMin >= canvas.XMin && r.XMax <= canvas.XMax && r.YMin >= canvas.YMin && r.YMax <= canvas.YMax,
                panel.Element.Name + " leaves the screen");
        }
    }

    [Fact]
    public void The_settings_texts_fit_and_the_panels_stay_on_screen()
    {
        var screen = SettingsScreen.Create(_canvas.Element, new FakeSettingsLinks());
        screen.mainHolder.AnchoredPosition = new System.Numerics.Vector2(SettingsScreen.ShownX, 0);
        screen.userNameText.Text = "A player name much longer than the box can hold";
        screen.userIdText.Text = "0938abd2-b776-4080-9a84-e46e3c5a1f20";
        screen.supportVersionText.Text = "Version 12.34.56 (7890)";
        foreach (var topic in screen.helpCategory.accordions)
        {
            // Opens each help topic at once, so the texts in the submenus are laid out and
            // measured too.
            topic.subMenu!.Element.SetActive(true);
        }

        AssertFits(screen.mainHolder.Element);
    }

    [Fact]
    public void The_migration_texts_fit_and_the_cards_stay_on_screen()
    {
        var screen = MigrateAccountScreen.Create(_canvas.Element, new FakeSettingsLinks());
        screen.mainHolder.AnchoredPosition = new System.Numerics.Vector2(MigrateAccountScreen.ShownX, 0);
        screen.platformText.Text = "Apple Id";
        // One card gets oversized values and the other ordinary ones, so both have text to
        // measure.
        screen.PopulateCurrentLinkedProfile("A display name far too long for the card", "lvl 1234", "$1,234,567,890", null, "", "");
        screen.PopulateCurrentProfile("Me", "lvl 3", "$20,000", null, "", "");

        AssertFits(screen.mainHolder.Element);
    }

    private sealed class WideText : ITextMeasurer
    {
        // About the widths of the real font: bold is wider.
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) =>
            text.Length * fontSize * ((style & FontStyle.Bold) != 0 ? 0.66f : 0.56f);

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }
}
