/*
 * Checks how LoadingTips counts words, picks a starter and paces its rotation at half a second a
 * word until loading ends. Tips arrive through the static EventManager, where OnTip logs each with
 * the host's clock, so a test moves time with Advance and then reads _shown. Because that event
 * outlives a test, Dispose has to unsubscribe and stop the rotation before it drops the host.
 */
using Core;
using Engine;
using TexasHoldem.UI.Ftue;

namespace Client.Tests.Lobby;

public sealed class LoadingTipsTests : IDisposable
{
    private readonly HeadlessHost _host = new();
    private readonly LoadingTips _tips = new();
    private readonly List<(double At, string Tip)> _shown = [];

    public LoadingTipsTests()
    {
        EventManager.OnLoadingProgressUpdate += OnTip;
    }

    public void Dispose()
    {
        EventManager.OnLoadingProgressUpdate -= OnTip;
        // The source is null once a loading has ended, hence the conditional call.
        _tips.cts?.Cancel();
        _tips.Unbind();
        _host.Dispose();
    }

    // The rotation resumes on the main thread's context, as it does when started from a frame.
    private void InMain(Action action)
    {
        using (_host.EnterMainContext())
        {
            action();
        }
    }

    private void OnTip(string tip) => _shown.Add((_host.Time.Time, tip));

    [Theory]
    [InlineData("Watch ads to skip a challenge!", 6)]
    [InlineData("Daily rewards increase each time you collect", 7)]
    [InlineData("You can tie in poker. This is known as split pot. ", 11)]
    [InlineData("   ", 0)]
    [InlineData("", 0)]
    public void Words_are_runs_of_non_blank_characters(string text, int words)
    {
        Assert.Equal(words, LoadingTips.GetWordCount(text));
    }

    [Fact]
    public void The_starter_stays_for_its_words_then_each_tip_for_its_own()
    {
        _tips.Bind();
        var starter = _tips.GetRandomStarterTip();
        InMain(() => EventManager.OnLoadingStarted());
        var starterTime = LoadingTips.GetWordCount(starter) * 0.5;

        // Stops 50 ms short of the starter's time, then steps 100 ms across it. The starter itself
        // is not raised through the event, so the list stays empty until the first rotated tip.
        // Eleven words would mean 5.5 seconds.
        _host.Advance(TimeSpan.FromSeconds(starterTime - 0.05));
        Assert.Empty(_shown);
        _host.Advance(TimeSpan.FromSeconds(0.1));
        Assert.Single(_shown);

        _host.Advance(TimeSpan.FromSeconds(LoadingTips.GetWordCount(_shown[0].Tip) * 0.5));
        Assert.Equal(2, _shown.Count);
        var gap = _shown[1].At - _shown[0].At;
        Assert.Equal(LoadingTips.GetWordCount(_shown[0].Tip) * 0.5, gap, 0.02);
        Assert.Equal(string.Empty, _tips.starterTip);
    }

    [Fact]
    public void Skipping_shows_a_tip_at_once_and_the_loading_end_stops_the_rotation()
    {
        _tips.Bind();
        _tips.GetRandomStarterTip();
        InMain(() => EventManager.OnLoadingStarted());

        InMain(_tips.SkipTip);
        Assert.Single(_shown);

        EventManager.OnLoadingProgressFinished(3);
        _host.Advance(TimeSpan.FromSeconds(30));
        Assert.Single(_shown);
        Assert.Null(_tips.cts);
    }

    [Fact]
    public void The_starter_is_never_the_last_tip_and_skip_does_nothing_before_binding()
    {
        for (var seed = 0; seed < 200; seed++)
        {
            _tips.Random = new Random(seed);
            Assert.NotEqual(LoadingTips.tips[^1], _tips.GetRandomStarterTip());
        }

        // No Bind has been called here, so neither the skip nor the ten seconds after it may raise
        // a tip.
        InMain(_tips.SkipTip);
        _host.Advance(TimeSpan.FromSeconds(10));
        Assert.Empty(_shown);
        Assert.Equal(23, LoadingTips.tips.Count);
    }
}
