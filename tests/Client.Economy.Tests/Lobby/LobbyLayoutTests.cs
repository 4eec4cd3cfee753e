/*
 * Builds real screens on a bare canvas, steps the headless host so that layout runs, and then
 * measures the result: laid-out text, world rectangles and draw commands. Tests of text width swap
 * in WideCapitals before the screen is created, so the outcome depends on a fixed width per
 * character and not on a font. The other tests cover the sliding header, the faded strip's slices
 * and the placing of pop-up buttons.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Lobby;

/// <summary>What the player sees of the lobby's layout: captions that fit, strips that fade, pop-up buttons in place.</summary>
public sealed class LobbyLayoutTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiKit.Canvas("Screens", 10);

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Every_entry_bar_caption_stays_on_one_line_inside_its_slot()
    {
        // Bold capitals of the real font are about three quarters of the size wide.
        UiSystem.For(_host).TextMeasurer = new WideCapitals();
        var menu = MainMenuScreen.Create(_canvas.Element);
        _host.Step();

        var captions = menu.mainHolder.Element.GetComponentsInChildren<Label>(includeInactive: true)
            .Where(l => l.Element.Name == "Caption")
            .ToList();
        Assert.Contains(captions, c => c.Text == "ACHIEVEMENTS");
        foreach (var caption in captions)
        {
            // Both checks are needed: a caption could wrap and still fit the width, or stay on one
            // line and run over. The 0.01 allows for float rounding.
            Assert.Equal(1, caption.LineCount);
            Assert.True(caption.LaidOut.Max(i => i.X + i.Width) <= caption.Rect.Rect.Width + 0.01f, caption.Text + " is wider than its slot");
        }
    }

    [Fact]
    public async Task The_menu_header_slides_out_above_the_screen_and_back_in_place()
    {
        var menu = MainMenuScreen.Create(_canvas.Element);
        var ui = new Element("Managers").AddComponent<TexasHoldem.Managers.UIManager>();
        ui.menuHeader = menu.menuHeader;
        _host.Step();
        var header = menu.menuHeader!.Element.Find("Header")!.Rect;
        var shown = header.WorldRect;
        // Y is the lower edge and grows upwards, so the top of the screen is Y plus the height. A
        // hidden header must have its lower edge at or above that line.
        var screenTop = _canvas.Rect.WorldRect.Y + _canvas.Rect.WorldRect.Height;
        Assert.True(shown.Y + shown.Height <= screenTop + 0.01f);

        // The slide runs on the host's clock, so the call is started first, time is advanced past
        // it, and the task is awaited last.
        var hide = ui.EnableMenuHeader(false, false);
        _host.Advance(TimeSpan.FromSeconds(0.3));
        await hide;
        Assert.True(header.WorldRect.Y >= screenTop - 0.01f, "the hidden header still shows");

        var show = ui.EnableMenuHeader(true, false);
        _host.Advance(TimeSpan.FromSeconds(0.3));
        await show;
        // Exact equality: the header must come back to the very rectangle it left, or repeated
        // hiding would make it drift.
        Assert.Equal(shown, header.WorldRect);
    }

    [Fact]
    public void Big_balances_and_long_names_stay_inside_their_header_boxes()
    {
        UiSystem.For(_host).TextMeasurer = new WideCapitals();
        var menu = MainMenuScreen.Create(_canvas.Element);
        menu.chipsText!.Text = "$1,234,567,890";
        menu.tokenText!.Text = "1,234,567";
        menu.trophiesText!.Text = "123,456";
        menu.nicknameText!.Text = "A display name far too long for the header";
        _host.Step();

        foreach (var label in new[] { menu.chipsText, menu.tokenText, menu.trophiesText, menu.nicknameText })
        {
            Assert.Equal(1, label.LineCount);
            Assert.True(label.LaidOut.Max(i => i.X + i.Width) <= label.Rect.Rect.Width + 0.01f, label.Text + " runs out of its box");
        }

        // LaidOut holds slices of source strings, so joining them gives the text as drawn. The
        // 42-character name has to be cut and end in an ellipsis.
        Assert.EndsWith("\u2026", string.Concat(menu.nicknameText.LaidOut.Select(i => i.Source.Substring(i.Start, i.Length))));
    }

    [Fact]
    public void A_faded_strip_draws_the_source_uv_across_its_width_with_faint_ends_and_a_full_middle()
    {
        var element = UiKit.Box("Strip", _canvas.Element, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(240, 60));
        var raw = element.AddComponent<RawImage>();
        raw.Texture = Texture.FromImage(new PixelImage(4, 4));
        raw.Texture.Wrap = TextureWrap.Repeat;
        // A start of -2.25 with a width of 1 covers U from -2.25 to -1.25, so the strip has to
        // carry negative, repeating coordinates through its slices.
        raw.UvRect = new Rect(-2.25f, 0, 1, 1);
        // The raw image serves as a source of texture and coordinates and must not draw itself, or
        // it would show unfaded beneath the strip.
        raw.Enabled = false;
        var strip = element.AddComponent<FadedStrip>();
        strip.source = raw;
        _host.Step();

        var quads = UiSystem.For(_host).DrawList.Commands.ToArray()
            .Where(c => c.Kind == DrawCommandKind.Quad && ReferenceEquals(c.Source, strip))
            .OrderBy(c => c.P0.X)
            .ToList();
        Assert.NotEmpty(quads);
        Assert.DoesNotContain(UiSystem.For(_host).DrawList.Commands.ToArray(), c => ReferenceEquals(c.Source, raw));
        Assert.Equal(-2.25f, quads[0].Uv0.X, 4);
        Assert.Equal(-1.25f, quads[^1].Uv1.X, 4);
        for (var i = 1; i < quads.Count; i++)
        {
            // Slices abut: no gap and no overlap in place or in texture.
            Assert.Equal(quads[i - 1].P1.X, quads[i].P0.X, 3);
            Assert.Equal(quads[i - 1].Uv1.X, quads[i].Uv0.X, 4);
        }

        Assert.True(quads[0].Color.A < 0.01f && quads[^1].Color.A < 0.01f, "the ends are not faded");
        Assert.Equal(1f, quads.Max(q => q.Color.A), 3);
    }

    [Theory]
    [InlineData(true, true)]
    [InlineData(true, false)]
    [InlineData(false, true)]
    public void Pop_up_buttons_stand_side_by_side_and_a_lone_one_is_centred(bool positive, bool negative)
    {
        var popUp = PopUpScreen.Create(_canvas.Element);
        popUp.SetPopUpData(new PopUpData(false) { positiveButtonEnabled = positive, negativeButtonEnabled = negative });

        // With both buttons x belongs to the positive one, which must stand right of centre with
        // the negative one mirrored at -x. With one button x is that button's own and must be 0.
        var x = (positive ? popUp.positiveButton! : popUp.negativeButton!).Rect.AnchoredPosition.X;
        if (positive && negative)
        {
            Assert.True(popUp.negativeButton!.Rect.AnchoredPosition.X < 0 && x > 0);
            Assert.Equal(-x, popUp.negativeButton.Rect.AnchoredPosition.X);
        }
        else
        {
            Assert.Equal(0f, x);
        }
    }

    private sealed class WideCapitals : ITextMeasurer
    {
        /// <summary>
        /// Three quarters of the size for each character: the 14 characters of the chips text at
        /// size 20 would measure 210.
        /// </summary>
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style) => text.Length * fontSize * 0.75f;

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }
}
