/*
 * Tests the detector that opens the debug console when a closed loop is drawn on the screen. Draw
 * turns points into pointer events, one point per frame, and Circle supplies loops around (960,
 * 540). The detector gathers points while the pointer is held and keeps a stroke length and a net
 * sum, which tell a loop from a straight stroke. _opened counts the times the console becomes
 * visible, not the times it is hidden.
 */
using System.Numerics;
using Engine;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Widgets;

public sealed class LogTouchDetectTests : IDisposable
{
    private readonly WidgetKit _kit = new();
    private readonly DebugConsole _console = new(new LogHistory());
    private readonly LogTouchDetect _detector;
    private int _opened;

    public LogTouchDetectTests()
    {
        using (_kit.Host.DeferActivation())
        {
            _detector = new Element("LogTouchDetect").AddComponent<LogTouchDetect>();
            _detector.console = _console;
        }

        _console.VisibilityChanged += visible => _opened += visible ? 1 : 0;
        _kit.Host.Step();
    }

    public void Dispose() => _kit.Dispose();

    /// <summary>Presses at the first point, drags through the others one frame each, and optionally releases.</summary>
    private void Draw(IEnumerable<Vector2> points, bool release = true)
    {
        bool first = true;
        var last = Vector2.Zero;
        foreach (var p in points)
        {
            if (first)
            {
                _kit.Host.Input.Enqueue(InputEvent.Down(p));
                first = false;
            }
            else
            {
                _kit.Host.Input.Enqueue(InputEvent.Move(p));
            }

            last = p;
            // Stepping after each point lets the detector sample it separately.
            _kit.Host.Step();
        }

        if (release)
        {
            _kit.Host.Input.Enqueue(InputEvent.Up(last));
            _kit.Host.Step();
        }
    }

    /// <summary>
    /// The default 1.1 turns run past the starting point to close the loop: with 40 steps, i goes
    /// from 0 to 44, and at radius 300 the points are about 47 pixels apart.
    /// </summary>
    private static IEnumerable<Vector2> Circle(float radius, int steps, float turns = 1.1f)
    {
        for (int i = 0; i <= steps * turns; i++)
        {
            float a = MathF.Tau * i / steps;
            yield return new Vector2(960 + radius * MathF.Cos(a), 540 + radius * MathF.Sin(a));
        }
    }

    [Fact]
    public void A_closed_loop_drawn_with_the_mouse_opens_the_console_once_and_starts_a_new_stroke()
    {
        Draw(Circle(300, 40), release: false);

        Assert.Equal(1, _opened);
        Assert.True(_console.IsVisible);
        Assert.True(_detector.IsConsoleShown);
        Assert.Empty(_detector.gestureDetector); // nothing is collected while the console is shown
        // The limits are 750 for the path and 375 for the net sum. One turn at radius 300 is about
        // 1885 long yet ends where it began. Both figures outlive the clearing of the point list.
        Assert.True(_detector.gestureLength > (1920 + 1080) / 4);
        Assert.True(_detector.gestureSum.Length() < (1920 + 1080) / 8);

        _console.Hide();
        _kit.Host.Step();
        Draw(Circle(300, 40));
        Assert.Equal(2, _opened);
    }

    [Fact]
    public void A_straight_stroke_is_no_gesture_and_goes_on_until_released()
    {
        // 29 moves of 40 pixels make 1160, more than the 750 a loop needs, but the net sum is just
        // as long, so the stroke does not close.
        var line = Enumerable.Range(0, 30).Select(i => new Vector2(100 + i * 40, 300));
        Draw(line, release: false);
        Assert.Equal(0, _opened);
        Assert.Equal(30, _detector.gestureDetector.Count);

        _kit.Host.Input.Enqueue(InputEvent.Up(new Vector2(1300, 300)));
        _kit.Host.Step();
        Assert.Empty(_detector.gestureDetector);
    }

    [Fact]
    public void Points_closer_than_10_pixels_are_skipped_and_a_sharp_turn_discards_the_stroke()
    {
        // The second and third points lie 5 and about 8.9 pixels from the first and are dropped;
        // the fourth lies 20 away.
        Draw([new(100, 100), new(105, 100), new(108, 104), new(120, 100)], release: false);
        Assert.Equal([new Vector2(100, 100), new Vector2(120, 100)], _detector.gestureDetector);

        // Out and straight back: the reversal is a turn of 180 degrees.
        var zigzag = Enumerable.Range(1, 8).Select(i => new Vector2(120 + i * 40, 100))
            .Concat(Enumerable.Range(1, 4).Select(i => new Vector2(440 - i * 40, 100)));
        Draw(zigzag, release: false);
        Assert.Equal(0, _opened);
        // Keeping the whole zigzag would leave at least its 12 points, so a count under 4 shows
        // that earlier ones were thrown away.
        Assert.True(_detector.gestureDetector.Count < 4);
    }

    [Fact]
    public void A_loop_too_small_for_the_screen_is_no_gesture()
    {
        // 2 pi x 100 is less than a quarter of 1920 + 1080.
        Draw(Circle(100, 40, turns: 1f));
        Assert.Equal(0, _opened);
    }
}
