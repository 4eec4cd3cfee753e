using System.Numerics;
using Core;
using Engine;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>
/// A challenge progressed and a table was left before the same lobby load, more than 5 days after the last claim:
/// opens the challenges screen and points at the challenges.
/// </summary>
public sealed class ChallengesLobbyHint : BaseLobbyHint
{
    public const string StatusKey = "Hint-Lobby-Challenges";
    public const string RecordKey = "ChallengesLobbyHint";
    public const double ThresholdDays = 5;
    public const string Content = "Complete challenges to get chips!";
    public static readonly Rect Rectangle = new(-800, -550, 875, 400);

    /// <summary>The last time a challenge reward was claimed.</summary>
    public sealed class SpecialRules
    {
        public long lastTimeChallengeCompleted;
    }

    public bool playerLeftAnyTable;

    public bool ChallengeProgressed;

    public ChallengesLobbyHint()
        : base(StatusKey, new LobbyHintBox(() => Content, HintSide.Up, CanvasType.Additional, Rectangle, "Hint-Lobby-Challenges",
            LobbyHintStep.Wait(400), LobbyHintStep.Show(ScreenType.Challenges), LobbyHintStep.Wait(400)))
    {
    }

    protected override void Listen(SubscriptionBag bag)
    {
        bag.On(() => ref EventManager.PlayerLeftAnyTable, OnPlayerLeftAnyTable);
        bag.On(() => ref EventManager.ChallengeProgressed, OnChallengeProgressed);
        bag.On(() => ref EventManager.OnChallengeCollectRewardClick, OnChallengeCollectRewardClick);
        bag.On(() => ref EventManager.OnClaimAllClick, OnClaimAllClick);
        bag.On(() => ref EventManager.OnClaimAllChallengeSets, StampClaim);
    }

    private void OnPlayerLeftAnyTable() => playerLeftAnyTable = true;

    private void OnChallengeProgressed() => ChallengeProgressed = true;

    /// <summary>Both must have happened since the last lobby load; either alone is forgotten.</summary>
    protected override bool TakeMoment() => Take(ref playerLeftAnyTable) & Take(ref ChallengeProgressed); // both taken, never short-cut

    protected override bool IsDue() => DaysPassed<SpecialRules>(RecordKey, r => r.lastTimeChallengeCompleted, ThresholdDays);

    private void OnChallengeCollectRewardClick(
        Metagame.Challenge challenge, string challengeSetId, bool fetchNewChallenges, Vector3 targetPosition, bool showTargetIcon) =>
        StampClaim();

    private void OnClaimAllClick(bool value) => StampClaim();

    protected override void OnShown() => StampClaim();

    private static void StampClaim()
    {
        Debugger.Log("Challenge Completed", DebugType.Info);
        Stamp(RecordKey, new SpecialRules { lastTimeChallengeCompleted = NowSeconds });
    }
}
