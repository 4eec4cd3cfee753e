/*
 * Drives a bar that shows how many challenges are waiting to be claimed and claims them on a
 * press. Each fetch from the metagame module refills the list and the count, and collapses the bar
 * when nothing is left; opening it is left to callers of Show. A press claims the finished sets
 * one by one, refreshes the challenges and raises the claim-all event.
 */
using System.Globalization;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>The claim-all bar: the number of finished, unclaimed challenges and the button that claims them all.</summary>
public class ClaimAllUI : BoundPart
{
    public RectTransform claimAllHolder = null!;
    public Label unclaimedNumberText = null!;
    public Button claimAllButton = null!;
    public bool _isVisible;
    /// <summary>
    /// Null until the first fetch, which counts as zero; later fetches refill this same list.
    /// </summary>
    public List<Metagame.Challenge>? UnclaimedChallenges;
    public ChallengesScreen ChallengesScreen = null!;
    private MetagameModule? _metagame;
    /// <summary>
    /// No count can be -1, so the first fetch writes the text even when it is 0.
    /// </summary>
    private int _countShown = -1;

    public int NumberOfUnclaimedChallenges => UnclaimedChallenges?.Count ?? 0;

    /// <summary>The routine of the last press, for whoever needs to wait for it.</summary>
    public Task? Running { get; private set; }

    private static float Speed => ScreenSlide.Speed;

    protected override void OnBind(SubscriptionBag bag)
    {
        _metagame = GameCoordinator.Instance?.metagameModule;
        // The lambdas capture this local, not the field, so unsubscribing reaches the same module
        // even after OnUnbind has cleared the field.
        if (_metagame is { } metagame)
        {
            bag.On(() => metagame.OnChallengesFetched += OnChallengesFetched, () => metagame.OnChallengesFetched -= OnChallengesFetched);
        }

        bag.On(claimAllButton.OnClick, () => Running = ClaimAll());
    }

    protected override void OnUnbind()
    {
        _metagame = null;
    }

    /// <summary>
    /// The argument is not read: the list comes from the module, and without a module it is
    /// emptied, which hides the bar.
    /// </summary>
    public void OnChallengesFetched(Metagame.ChallengeSets sets)
    {
        // Each hand at a table fetches the sets again: the list is refilled and the count written only when it changes.
        var unclaimed = UnclaimedChallenges ??= new List<Metagame.Challenge>();
        if (GameCoordinator.Instance?.metagameModule is { } metagame)
        {
            metagame.GetUnclaimedChallenges(unclaimed);
        }
        else
        {
            unclaimed.Clear();
        }

        if (_countShown != unclaimed.Count)
        {
            unclaimedNumberText.Text = unclaimed.Count.ToString(CultureInfo.InvariantCulture);
            _countShown = unclaimed.Count;
        }

        if (UnclaimedChallenges.Count == 0)
        {
            Hide();
        }
    }

    public void Show()
    {
        if (NumberOfUnclaimedChallenges == 0)
        {
            return;
        }

        _isVisible = true;
        claimAllHolder.KillTweens();
        // The button takes presses only once the bar is fully open; Hide turns it off as the
        // collapse starts.
        claimAllHolder.TweenScaleY(1, Speed).OnComplete(() => claimAllButton.Interactable = true);
    }

    public void Hide()
    {
        if (!_isVisible)
        {
            return;
        }

        _isVisible = false;
        claimAllHolder.KillTweens();
        claimAllHolder.TweenScaleY(0, Speed).OnStart(() => claimAllButton.Interactable = false);
    }

    /// <summary>Claims every finished set's reward, refreshes, then lets the columns claim their challenges.</summary>
    public async Task ClaimAll()
    {
        var metagame = GameCoordinator.Instance?.metagameModule;
        var rows = ChallengesScreen.IsAnyChallengeSetCompleted();
        // With no finished set the event is still raised, so single challenges can be claimed
        // without one.
        if (rows.Count == 0 || metagame == null)
        {
            EventManager.OnClaimAllClick(true);
            Hide();
            return;
        }

        foreach (var row in rows)
        {
            // A refused claim leaves its row unmarked and the loop goes on to the next set.
            if (await metagame.ClaimChallenge(string.Empty, row.ChallengeSetId))
            {
                row.ChallengeItemCollected();
            }
        }

        await FrameTask.Delay(500);
        await metagame.GetChallenges();
        await FrameTask.Delay(100);
        EventManager.OnClaimAllClick(true);
        Hide();
    }
}
