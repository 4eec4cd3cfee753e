using System.Numerics;
using Core;
using Engine;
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

    public override void Bind()
    {
        if (IsBinded || !ReadStatus(StatusKey))
        {
            return;
        }

        EventManager.PlayerLeftAnyTable += OnPlayerLeftAnyTable;
        EventManager.ChallengeProgressed += OnChallengeProgressed;
        EventManager.OnLobbyLoaded += OnLobbyLoaded;
        EventManager.OnChallengeCollectRewardClick += OnChallengeCollectRewardClick;
        EventManager.OnClaimAllClick += OnClaimAllClick;
        EventManager.OnClaimAllChallengeSets += StampClaim;
        IsBinded = true;
    }

    public override void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        EventManager.PlayerLeftAnyTable -= OnPlayerLeftAnyTable;
        EventManager.ChallengeProgressed -= OnChallengeProgressed;
        EventManager.OnLobbyLoaded -= OnLobbyLoaded;
        EventManager.OnChallengeCollectRewardClick -= OnChallengeCollectRewardClick;
        EventManager.OnClaimAllClick -= OnClaimAllClick;
        EventManager.OnClaimAllChallengeSets -= StampClaim;
        IsBinded = false;
    }

    private void OnPlayerLeftAnyTable() => playerLeftAnyTable = true;

    private void OnChallengeProgressed() => ChallengeProgressed = true;

    private void OnLobbyLoaded(bool justLoggedIn)
    {
        var qualifies = playerLeftAnyTable && ChallengeProgressed;
        playerLeftAnyTable = false;
        ChallengeProgressed = false;
        if (qualifies && DaysPassed<SpecialRules>(RecordKey, r => r.lastTimeChallengeCompleted, ThresholdDays))
        {
            Play(Sequence);
        }
    }

    private void OnChallengeCollectRewardClick(
        Metagame.Challenge challenge, string challengeSetId, bool fetchNewChallenges, Vector3 targetPosition, bool showTargetIcon) =>
        StampClaim();

    private void OnClaimAllClick(bool value) => StampClaim();

    private static void StampClaim()
    {
        Debugger.Log("Challenge Completed", DebugType.Info);
        Stamp(RecordKey, new SpecialRules { lastTimeChallengeCompleted = NowSeconds });
    }

    private async Task Sequence()
    {
        await FrameTask.Delay(400);
        UI?.ShowScreen(ScreenType.Challenges, true, false);
        await FrameTask.Delay(400);
        Request(Content, HintSide.Up, CanvasType.Additional, Rectangle, OnCompleted);
    }

    private void OnCompleted(bool shown)
    {
        if (Completed(shown, StatusKey, "Hint-Lobby-Challenges"))
        {
            StampClaim();
        }
    }
}
