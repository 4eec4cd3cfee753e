using Core;
using Engine;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI.Ftue;

/// <summary>
/// Chooses and paces the tips of the loading overlay: a starter tip shown by the overlay itself, then a random tip
/// after another, each staying 500 ms per word, from the loading start until the loading end. Owned by the overlay.
/// </summary>
public class LoadingTips : BoundPart, ILoadingTips
{
    public const int MillisecondsPerWord = 500;

    public static readonly IReadOnlyList<string> tips =
    [
        "You can Rapid Fold without waiting in Rapid Poker!",
        "You can Rapid Fold anytime during the game, even in River!",
        "Save your time and chips. Fold instantly on bad hands with Rapid Poker!",
        "Get on with the next table and brand new cards with Rapid Fold!",
        "Table hop and avoid wait times in Rapid Poker!",
        "You can Rapid Fold even in your opponent's turn!",
        "If two players have the same hand, you split the pot!",
        "You can tie in poker. This is known as split pot. ",
        "The pot is the total amount bet on the table by all the players.",
        "You are dealt two private cards in the beginning called Hole Cards or Pocket Cards. ",
        "Second betting round is called The Flop, comes after the first three Community Cards are open.",
        "Third betting round is called The Turn, comes after four Community Cards are open.",
        "Fourth and final betting round is called The River, comes after five Community Cards are open.",
        "Watch ads to skip a challenge!",
        "Don’t forget to collect your free chips from the store every 4 hours!",
        "You can triple your free chips by watching an ad!",
        "Turn on push notifications to instantly know when your rewards are ready!",
        "Every time you claim your daily reward it will increase!",
        "Login everyday and collect your daily reward!",
        "No chips? Don’t worry, you can always buy more from the store with special offers!",
        "Turn on push notifications and know when there is a special offer for you.",
        "Daily rewards increase each time you collect",
        "Player username is found in settings, under the support menu.",
    ];

    public static readonly string facebook = "Connect your Facebook account for extra free chips!";

    public List<string>? allTips;

    public string starterTip = string.Empty;

    public CancellationTokenSource? cts;

    /// <summary>The draws of the starter and of the rotation; replaceable for a fixed order.</summary>
    public Random Random { get; set; } = Random.Shared;

    /// <summary>Once: follows the loading start and end and copies the tips into the working list.</summary>
    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.OnLoadingStarted, OnLoadingStarted);
        bag.On(() => ref EventManager.OnLoadingProgressFinished, OnLoadingFinished);
        allTips = new List<string>(tips);
    }

    /// <summary>Removes both subscriptions; a rotation already running goes on until its source is cancelled.</summary>
    /// <summary>A random tip among all but the last, kept as the starter tip.</summary>
    public string GetRandomStarterTip()
    {
        starterTip = tips[Random.Next(0, tips.Count - 1)];
        return starterTip;
    }

    /// <summary>Jumps to a new random tip at once and restarts the pacing from it; nothing before binding.</summary>
    public void SkipTip()
    {
        if (allTips == null)
        {
            return;
        }

        cts?.Cancel();
        cts = new CancellationTokenSource();
        starterTip = string.Empty;
        PlayTips(cts).Forget();
    }

    /// <summary>The number of runs of characters that are not white space.</summary>
    public static int GetWordCount(string? text)
    {
        if (string.IsNullOrEmpty(text))
        {
            return 0;
        }

        var words = 0;
        var inWord = false;
        foreach (var ch in text)
        {
            if (char.IsWhiteSpace(ch))
            {
                inWord = false;
            }
            else if (!inWord)
            {
                inWord = true;
                words++;
            }
        }

        return words;
    }

    private void OnLoadingStarted()
    {
        cts = new CancellationTokenSource();
        PlayTips(cts).Forget();
    }

    private void OnLoadingFinished(int ftueStep)
    {
        if (cts != null)
        {
            cts.Cancel();
            cts = null;
        }
    }

    private string GetRandomTip()
    {
        var list = allTips ?? (IReadOnlyList<string>)tips;
        return list[Random.Next(0, list.Count)];
    }

    private async Task PlayTips(CancellationTokenSource source)
    {
        var token = source.Token;
        try
        {
            while (!token.IsCancellationRequested)
            {
                await Wait(GetWordCount(starterTip), token);
                starterTip = string.Empty;
                var tip = GetRandomTip();
                EventManager.OnLoadingProgressUpdate(tip);
                await Wait(GetWordCount(tip), token);
            }
        }
        catch (OperationCanceledException)
        {
            // A cancelled wait ends the rotation silently.
        }
    }

    private static Task Wait(int words, CancellationToken token)
    {
        token.ThrowIfCancellationRequested();
        return words == 0 ? Task.CompletedTask : FrameTask.Delay(words * MillisecondsPerWord, token).AsTask();
    }
}
