/*
 * Builds a synthetic poker table of 1,500 counted elements and keeps 300 endless tweens running on
 * it. Setup creates the seats, board and pot through one local helper, collects tween targets as
 * it goes, and tops up with pot chips until the count is reached. It then steps the host to warm
 * up and checks the tween count. The benchmarks time tweens with layout, the draw list alone, and
 * a whole host step, all on the same scene.
 */
using System.Numerics;
using BenchmarkDotNet.Attributes;
using Engine;
using Engine.Graphics;
using Engine.Tweening;
using Engine.UI;

namespace Bench;

/// <summary>
/// A busy table: nine seats (panel, avatar, name, stack, two cards, timer ring, chip stacks in layout groups),
/// the board and the pot, about 1,500 elements, with 300 endless tweens running. Measures one frame's tween
/// update plus layout, and a whole frame including the draw list.
/// </summary>
[MemoryDiagnoser]
public class UiBenchmarks
{
    private HeadlessHost _host = null!;
    private TweenManager _tweens = null!;
    private LayoutSystem _layout = null!;
    private UiDrawListBuilder _draw = null!;

    /// <summary>
    /// Counts what the Add helper creates, so the canvas element itself is not included. Setup's
    /// filler loop depends on it to stop.
    /// </summary>
    public int ElementCount { get; private set; }

    [GlobalSetup]
    public void Setup()
    {
        _host = new HeadlessHost(new GameHostOptions { PersistPreferences = false });
        _host.MakeCurrent();
        var chip = Sprite.Create(new PixelImage(8, 8), default, "chip");
        var card = Sprite.Create(new PixelImage(8, 12), default, "card");
        var canvas = new Element("Table").AddComponent<Canvas>();
        var root = canvas.Element;
        var tweenTargets = new List<Element>();

        // Elements must be made through this helper to be counted; one created directly would make
        // the scene larger than ElementCount says.
        Element Add(string name, Element parent, Vector2 pos, Vector2 size)
        {
            var e = new Element(name, parent);
            e.Rect.AnchoredPosition = pos;
            e.Rect.SizeDelta = size;
            ElementCount++;
            return e;
        }

        Add("Felt", root, new Vector2(0, 0), new Vector2(1800, 900)).AddComponent<Image>();
        for (int s = 0; s < 9; s++)
        {
            // Seats stand 40 degrees apart on an ellipse 700 wide and 350 high from its centre;
            // seat 0 lands at (700, 0).
            float angle = s / 9f * MathF.PI * 2;
            var seat = Add("Seat" + s, root, new Vector2(MathF.Cos(angle) * 700, MathF.Sin(angle) * 350), new Vector2(220, 260));
            seat.AddComponent<CanvasGroup>();
            Add("Panel", seat, Vector2.Zero, new Vector2(220, 260)).AddComponent<Image>().Type = ImageType.Simple;
            Add("Avatar", seat, new Vector2(0, 40), new Vector2(120, 120)).AddComponent<Image>();
            var name = Add("Name", seat, new Vector2(0, -50), new Vector2(200, 40)).AddComponent<Label>();
            name.Text = "Player " + s;
            // The name is plain text while the stack label carries a colour tag, so the scene
            // holds both kinds of label.
            name.RichText = false;
            var money = Add("Stack", seat, new Vector2(0, -90), new Vector2(200, 40)).AddComponent<Label>();
            money.Text = "<color=#FFD700>$12,500</color>";
            var timer = Add("Timer", seat, new Vector2(0, 40), new Vector2(130, 130)).AddComponent<Image>();
            timer.Type = ImageType.Filled;
            timer.FillAmount = 0.6f;
            tweenTargets.Add(timer.Element);
            for (int c = 0; c < 2; c++)
            {
                var cardEl = Add("Card" + c, seat, new Vector2(-30 + 60 * c, 100), new Vector2(60, 84));
                cardEl.AddComponent<Image>().Sprite = card;
                tweenTargets.Add(cardEl);
            }
            var chips = Add("Chips", seat, new Vector2(0, -140), new Vector2(240, 60));
            var row = chips.AddComponent<HorizontalLayoutGroup>();
            // Twelve columns of 18 with eleven gaps of 2 take 238 of the 240 available.
            row.Spacing = 2;
            for (int k = 0; k < 12; k++)
            {
                var stack = Add("StackCol" + k, chips, Vector2.Zero, new Vector2(18, 60));
                var col = stack.AddComponent<VerticalLayoutGroup>();
                // The negative spacing makes chips overlap: ten of height 8 with nine overlaps of
                // 4 come to 44, inside the column's 60. Forced expansion is off, so the spare
                // height is not shared out among them.
                col.Spacing = -4;
                col.ChildControlHeight = true;
                col.ChildForceExpandHeight = false;
                for (int j = 0; j < 10; j++)
                {
                    var ch = Add("Chip", stack, Vector2.Zero, new Vector2(18, 8));
                    ch.AddComponent<Image>().Sprite = chip;
                    ch.AddComponent<LayoutElement>().PreferredHeight = 8;
                    // Only the last chip of a column becomes a target. With the timer and two
                    // cards that makes 15 per seat, or 135 for nine seats.
                    if (j == 9) tweenTargets.Add(ch);
                }
            }
        }
        var board = Add("Board", root, new Vector2(0, 60), new Vector2(520, 110));
        board.AddComponent<HorizontalLayoutGroup>().Spacing = 10;
        for (int i = 0; i < 5; i++)
        {
            var cardEl = Add("Community" + i, board, Vector2.Zero, new Vector2(90, 110));
            cardEl.AddComponent<Image>().Sprite = card;
            tweenTargets.Add(cardEl);
        }
        var pot = Add("Pot", root, new Vector2(0, -60), new Vector2(400, 50)).AddComponent<Label>();
        pot.Text = "Pot: <b>$48,000</b>";
        var potChips = Add("PotChips", root, new Vector2(0, -120), new Vector2(600, 80));
        var grid = potChips.AddComponent<GridLayoutGroup>();
        grid.CellSize = new Vector2(12, 12);
        // 1,278 elements exist by now, so 222 chips are added. The first 160 of them raise the
        // targets from 140 to 300.
        while (ElementCount < 1500)
        {
            var ch = Add("PotChip", potChips, Vector2.Zero, new Vector2(12, 12));
            ch.AddComponent<Image>().Sprite = chip;
            if (tweenTargets.Count < 300) tweenTargets.Add(ch);
        }

        // 300 tweens that never end: scale pulses, position bobs, fades, timer fills.
        for (int i = 0; i < 300; i++)
        {
            // With exactly 300 targets the remainder equals i, so each target gets one tween.
            // Cases 2 and 3 need an Image, which all the targets have.
            var e = tweenTargets[i % tweenTargets.Count];
            switch (i % 4)
            {
                // Durations range from 0.5 to 1.1 seconds so the pulses drift apart; i = 4 gives
                // 0.9.
                case 0: e.Rect.TweenScale(1.1f, 0.5f + i % 7 * 0.1f).SetLoops(-1, LoopType.Yoyo); break;
                case 1: e.Rect.TweenAnchorPosY(e.Rect.AnchoredPosition.Y + 10, 0.7f).SetLoops(-1, LoopType.Yoyo).SetEase(Ease.InOutSine); break;
                case 2:
                    var img = e.GetComponent<Image>()!;
                    img.TweenFade(0.5f, 0.9f).SetLoops(-1, LoopType.Yoyo);
                    break;
                default:
                    var im = e.GetComponent<Image>()!;
                    // Timers sit at indices 0, 15, 30 and so on up to 120, and only 15 and 75
                    // leave remainder 3. Two timers therefore drain, and the other 73 targets in
                    // this case rotate.
                    if (im.Type == ImageType.Filled) im.TweenFill(0, 10).SetLoops(-1, LoopType.Restart).SetEase(Ease.Linear);
                    else e.Rect.TweenRotate(15, 0.6f).SetLoops(-1, LoopType.Yoyo);
                    break;
            }
        }
        // Taken from the same host, so the benchmarks can run single stages of the frame that Step
        // runs whole.
        _tweens = TweenManager.For(_host);
        _layout = UiSystem.For(_host).Layout;
        _draw = UiSystem.For(_host).Builder;
        for (int i = 0; i < 120; i++) _host.Step(); // warm every cache and buffer
        // A tween that was dropped or had ended would make the measured load lighter than stated,
        // so setup stops here.
        if (_tweens.ActiveCount != 300) throw new InvalidOperationException($"expected 300 tweens, have {_tweens.ActiveCount}");
    }

    [GlobalCleanup]
    public void Cleanup() => _host.Dispose();

    /// <summary>Tween step plus layout of every canvas: the per-frame UI work before drawing.</summary>
    [Benchmark]
    public void UpdateAndLayout()
    {
        // Advances the tweens by a sixtieth of a second. Layout follows, so it works on the values
        // they have just written.
        _tweens.Step(1 / 60f, 1 / 60f);
        _layout.Rebuild();
    }

    /// <summary>Building the draw list of the whole table.</summary>
    [Benchmark]
    public void BuildDrawList() => _draw.Build();

    /// <summary>A whole headless frame: input, updates, tweens, animation, layout, draw list.</summary>
    [Benchmark]
    public void WholeFrame() => _host.Step();
}
