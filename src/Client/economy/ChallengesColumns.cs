using System.Numerics;
using Core;
using Engine;
using Engine.Tweening;
using Engine.UI;
using Orbis.Analytics;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>The right panel of the challenges screen: the columns of the selected set, and the column claim routine.</summary>
public class ChallengesColumns : BoundPart, IInitializable
{
    public const string PlacementDailyPrefix = "Challenge_Change_";
    public const string PlacementWeekly = "Challenge_Weekly_Change_1";

    public RectTransform mainHolder = null!;
    public CanvasGroup canvasGroup = null!;
    public List<ChallengeColumn> regularDailyChallenges = new();
    public List<ChallengeColumn> regularWeeklyChallenges = new();
    public Element closeButton = null!;
    public ChallengesScreen challengesScreen = null!;
    public event Action? OnUpdateRightPanel;
    public Vector2 _initialPosition;
    public readonly Dictionary<string, string> _challengesQueueForClaim = new();

    public bool IsInitialized { get; private set; }

    /// <summary>The claim routine last started, for whoever needs to wait for it.</summary>
    public Task? Running { get; private set; }

    public void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        _initialPosition = mainHolder.AnchoredPosition;
        for (var i = 0; i < regularDailyChallenges.Count; i++)
        {
            regularDailyChallenges[i].RewardedVideoPlacement = PlacementDailyPrefix + (i + 1).ToString(System.Globalization.CultureInfo.InvariantCulture);
        }

        foreach (var column in regularWeeklyChallenges)
        {
            column.RewardedVideoPlacement = PlacementWeekly;
        }

        IsInitialized = true;
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.OnClaimAllClick, OnClaimAllButtonClick);
    }

    public void SlideOut(float x, float speed, Ease ease)
    {
        mainHolder.TweenAnchorPosX(x, speed).SetEase(ease)
            .OnStart(() =>
            {
                ClickGate.Set(true);

                closeButton.SetActive(false);
                canvasGroup.BlocksRaycasts = false;
            })
            .OnComplete(() =>
            {
                OnUpdateRightPanel?.Invoke();
                SlideIn(_initialPosition.X, speed, ease);
            });
    }

    public void SlideIn(float x, float speed, Ease ease)
    {
        mainHolder.TweenAnchorPosX(x, speed).SetEase(ease)
            .OnStart(() => canvasGroup.BlocksRaycasts = false)
            .OnComplete(() =>
            {
                ClickGate.Set(false);

                canvasGroup.BlocksRaycasts = true;
                closeButton.SetActive(true);
            });
    }

    /// <summary>A claim's "chips" parameter: the reward's amount as text, as every analytics back end takes it.</summary>
    public static string ClaimedChips(Metagame.Challenge challenge) =>
        (challenge.Rewards.Count > 0 ? challenge.Rewards[0].Amount : 0L).ToString(System.Globalization.CultureInfo.InvariantCulture);

    private void OnClaimAllButtonClick(bool claimInSequence) => Running = ClaimColumns(claimInSequence);

    // Only claims the server accepted are shown as claimed and logged; refused ones stay claimable. After a
    // set reward alone (no sequence) the columns are left as they are and only refreshed.
    private async Task ClaimColumns(bool claimInSequence)
    {
        var ui = UIManager.Instance;
        var coordinator = GameCoordinator.Instance;
        var metagame = coordinator?.metagameModule;
        if (ui != null)
        {
            await ui.EnableMenuHeader(true, true);
        }

        _challengesQueueForClaim.Clear();
        EventManager.OnSpawnCollectRewardUIFxBix(true, Vector3.Zero);
        // Each run claims from its own list: a set reward claimed meanwhile starts a run of its own, which clears
        // the shared queue.
        var claimable = new List<(Metagame.Challenge Challenge, string SetId)>();
        foreach (var column in regularDailyChallenges.Concat(regularWeeklyChallenges))
        {
            if (claimInSequence && column.CanClaimReward && column.Challenge != null
                && _challengesQueueForClaim.TryAdd(column.Challenge.Id, column.ChallengeSetId))
            {
                claimable.Add((column.Challenge, column.ChallengeSetId));
            }
        }

        if (metagame != null)
        {
            foreach (var (challenge, setId) in claimable)
            {
                if (!await metagame.ClaimChallenge(challenge.Id, setId))
                {
                    continue;
                }

                EventManager.OnChallengeCompletedAndClaimed(challenge.Id, setId);
                coordinator!.analyticsModule?.LogChallengeClaim(new Dictionary<string, object?>
                {
                    [AnalyticsModule.Param_Achievement] = challenge.Id,
                    ["chips"] = ClaimedChips(challenge),
                });
            }

            await FrameTask.Delay(500);
            await metagame.GetChallenges();
            try
            {
                await metagame.GetPlayerWallet();
            }
            catch (Exception e)
            {
                TexasHoldem.Utils.Debugger.LogWarning("Wallet refresh after claim-all failed: " + e.Message);
            }
        }

        await FrameTask.Delay(2000);
        if (ui != null)
        {
            await ui.EnableMenuHeader(false, true);
        }
    }
}
