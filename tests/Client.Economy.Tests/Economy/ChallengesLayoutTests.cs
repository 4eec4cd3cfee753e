using System.Numerics;
using Engine;
using Engine.Graphics;
using Engine.UI;
using TexasHoldem.UI;
using TexasHoldem.UI.Widgets;

namespace Client.Tests.Economy;

/// <summary>The challenges list as drawn: each header's title clear of its countdown, both set rows inside the list.</summary>
public sealed class ChallengesLayoutTests : IDisposable
{
    /// <summary>
    /// The host is declared before the canvas because field initialisers run in that order, so it
    /// exists when the canvas is made.
    /// </summary>
    private readonly HeadlessHost _host = new();
    private readonly Canvas _canvas = UiKit.Canvas("Screens", 10);

    public void Dispose() => _host.Dispose();

    // Roughly the real font's widths: bold capitals about three quarters of the size, the rest about six tenths.
    private sealed class FontLikeWidths : ITextMeasurer
    {
        public float MeasureWidth(ReadOnlySpan<char> text, float fontSize, FontStyle style)
        {
            var width = 0f;
            foreach (var c in text)
            {
                // At size 20, bold "DAILY" measures 5 × 20 × 0.75 = 75, while the same text not
                // bold measures 5 × 20 × 0.62 = 62.
                width += fontSize * (char.IsUpper(c) && (style & FontStyle.Bold) != 0 ? 0.75f : 0.62f);
            }

            return width;
        }

        public float LineHeight(float fontSize) => fontSize * 1.2f;
    }

    private static Metagame.ChallengeSet Set(string id, string title, long end)
    {
        var set = new Metagame.ChallengeSet { Id = id, Title = title, EndTimeSec = end };
        set.Rewards.Add(new Metagame.Reward { Name = "chips", Amount = 25_000 });
        for (var i = 0; i < 3; i++)
        {
            // Ids are the set id plus an index, such as d0 to d2, which keeps the map keys
            // distinct; 1 of 5 leaves each challenge unfinished.
            set.Challenges.Add(id + i, new Metagame.Challenge { Id = id + i, Title = "Win 5 hands", ClaimCount = 5, Count = 1, StatIds = { "hands_won" } });
        }

        return set;
    }

    // The world box of a label's laid-out text.
    private static Rect TextBox(Label label)
    {
        // Text that was never laid out must fail here, since Min and Max below throw on an empty
        // sequence.
        Assert.NotEmpty(label.LaidOut);
        var rect = label.Rect.Rect;
        var left = label.Rect.LocalToWorld(new Vector2(rect.XMin + label.LaidOut.Min(i => i.X), rect.YMin));
        var right = label.Rect.LocalToWorld(new Vector2(rect.XMin + label.LaidOut.Max(i => i.X + i.Width), rect.YMax));
        Assert.True(label.LaidOut.Max(i => i.X + i.Width) <= rect.Width + 0.01f, label.Text + " is wider than its label");
        // Taking the minimum corner and the absolute size gives a box with positive sides
        // whichever way the world axes run.
        return new Rect(Vector2.Min(left, right), Vector2.Abs(right - left));
    }

    /// <summary>
    /// The comparisons are strict, so boxes that only touch do not overlap: with a spanning 0 to 10
    /// and b starting at 10, 10 &lt; 10 is false.
    /// </summary>
    private static bool Overlap(Rect a, Rect b) =>
        a.X < b.X + b.Width && b.X < a.X + a.Width && a.Y < b.Y + b.Height && b.Y < a.Y + a.Height;

    [Fact]
    public void A_week_long_countdown_stays_clear_of_WEEKLY_and_both_set_rows_fit_the_list()
    {
        UiSystem.For(_host).TextMeasurer = new FontLikeWidths();
        var screen = ChallengesScreen.Create(_canvas.Element);
        screen.mainHolder.AnchoredPosition = screen.mainHolder.AnchoredPosition with { X = ChallengesScreen.ShownX };
        const long now = 1_800_000_000;
        var sets = new Metagame.ChallengeSets { CurrentTimeSec = now };
        sets.ChallengeSets_.Add("d", Set("d", "Your daily challenges", now + 23 * 3600 + 59 * 60));
        // 6 days, 23 hours and 59 minutes is 604,740 seconds, one minute short of a week, which
        // makes every part of the countdown large.
        sets.ChallengeSets_.Add("w", Set("w", "Your weekly challenges", now + 6 * 86400 + 23 * 3600 + 59 * 60));
        screen.OnChallengesFetched(sets);
        _host.Step();
        _host.Step();

        var headers = screen.challengeItems.OfType<ChallengeHeader>().ToList();
        Assert.Equal(["DAILY", "WEEKLY"], headers.Select(h => h.titleText.Text));
        foreach (var header in headers)
        {
            Assert.False(Overlap(TextBox(header.titleText), TextBox(header.remainingTimeText)),
                header.titleText.Text + " is drawn over " + header.remainingTimeText.Text);
        }

        var viewport = screen.scrollRect.Viewport!.WorldRect;
        foreach (var item in screen.challengeItems)
        {
            var box = item.Element.Rect.WorldRect;
            // Half a unit of slack at each edge keeps rounding in the layout from failing the
            // test.
            Assert.True(box.Y >= viewport.Y - 0.5f && box.Y + box.Height <= viewport.Y + viewport.Height + 0.5f,
                item.ChallengeItemType + " at " + box + " runs out of the list " + viewport);
        }

        foreach (var row in screen.challengeItems.OfType<SimpleChallengeItem>())
        {
            Assert.Equal(1, row.challengeTitleText.LineCount);
            // Called for its own assertions, that the title was laid out and is no wider than its
            // label; the box is not used.
            TextBox(row.challengeTitleText);
        }
    }
}
