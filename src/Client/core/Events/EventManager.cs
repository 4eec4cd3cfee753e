using System.Numerics;
#if ENGINE_UI_TYPES
using Engine;
using Engine.Graphics;
#endif
using Nakama;
using TexasHoldem.Managers;
using TexasHoldem.UI.Ftue.Flow;
using TexasHoldem.UI.Ftue.Hint;

namespace Core;

/// <summary>
/// The static event bus: one public multicast field per event, each preset with a private no-op so that a raiser
/// invokes it without any check. Listeners add in Bind and remove in Unbind. Main thread only.
/// </summary>
public static class EventManager
{
    public static FloatBoolEvent OnSetLobbyScrollRectNewSize = FloatBoolEventIdle;

    public static TableEvent OnSetActiveGameMode = TableEventIdle;

    public static PlayerDataEvent OnPlayerProfileChanged = PlayerProfileEventIdle;

    public static StringEvent1 OnSceneInitialized = String1EventIdle;

    public static VoidEvent OnRefreshFriendsScreen = VoidEventIdle;

    public static VoidEvent OnMyActionTimerFinished = VoidEventIdle;

    public static TableEvent OnTableSelected = TableEventIdle;

    public static StringEvent2 OnPlayButtonOpenSoundFx = String2EventIdle;

    public static StringEvent2 OnPlayButtonCloseSoundFx = String2EventIdle;

    public static VoidEvent OnPlayNewHandSoundFx = VoidEventIdle;

    public static VoidEvent OnPlayFoldSoundFx = VoidEventIdle;

    public static VoidEvent OnPlayNextPlayerTurnSoundFx = VoidEventIdle;

    public static VoidEvent OnPlayToggleButtonOpenSoundFX = VoidEventIdle;

    public static VoidEvent OnPlayToggleButtonCloseSoundFX = VoidEventIdle;

    public static VoidEvent OnPlayChipsOnTableInSoundFX = VoidEventIdle;

    public static VoidEvent OnPlayCheersSoundFX = VoidEventIdle;

    public static VoidEvent OnPlayButtonRaiseSoundFx = VoidEventIdle;

    public static VoidEvent OnPlayCheckSoundFx = VoidEventIdle;

    public static VoidEvent OnPlayButtonCollectChipsSoundFx = VoidEventIdle;

    public static VoidEvent OnPlayCardFlipSoundFx = VoidEventIdle;

    public static VoidEvent OnPlayCardDealtSoundFx = VoidEventIdle;

    public static VoidEvent OnPlayTurnTimerRunoutSoundFx = VoidEventIdle;

    public static VoidEvent OnStopTurnTimerRunoutSoundFx = VoidEventIdle;

    public static BoolEvent1 OnApplicationPause = Bool1EventIdle;

    public static VoidEvent OnLoadingStarted = OnLoadingStartedIdle;

    public static StringEvent1 OnLoadingProgressUpdate = String1EventIdle;

    public static IntEvent1 OnLoadingProgressFinished = Int1EventIdle;

    public static TimeSpan1Event OnSetClosestChallengeTimeSpan = TimeSpan1EventIdle;

    public static ChallengeEvent OnChallengePlayClick = ChallengeEventIdle;

    public static ChallengeEvent OnChallengeSkipClick = ChallengeEventIdle;

    public static StringEvent1 OnChallengeSkipRewardedVideoPlacement = String1EventIdle;

    public static ChallengeEvent OnChallengeCollectRewardClick = ChallengeEventIdle;

    public static BoolEvent1 OnClaimAllClick = Bool1EventIdle;

    public static VoidEvent OnClaimAllChallengeSets = VoidEventIdle;

    public static StringEvent1 OnUpdateHeaderChips = String1EventIdle;

    public static StringEvent1 OnUpdateHeaderTokens = String1EventIdle;

    public static StringEvent1 OnUpdateHeaderTrophies = String1EventIdle;

    public static StringEvent1 OnUpdateHeaderNickname = String1EventIdle;

    public static StringEvent2 OnChallengeCompletedAndClaimed = String2EventIdle;

    public static VoidEvent OnInitializeFreeChipsTimer = VoidEventIdle;

    public static VoidEvent OnInitializeDailyRewardsTimer = VoidEventIdle;

    public static VoidEvent OnPocketCardsAnimationDone = VoidEventIdle;

    public static VoidEvent OnShowdownFinish = VoidEventIdle;

    public static RewardedVideoCappedEvent OnChallengeRewardedVideoPlacementCapped = RewardedVideoCappedEventIdle;

    public static VoidEvent OnFacebookAccountLinked = VoidEventIdle;

    public static VoidEvent OnAppleAccountLinked = VoidEventIdle;

    public static CoinsFxEvent OnSpawnCollectRewardUIFx = CoinsFxEventIdle;

    public static CoinsFxEvent OnSpawnCollectRewardUIFxBix = CoinsFxEventIdle;

    public static BoolEvent1 OnLobbyLoaded = Bool1EventIdle;

    public static Offer1Event OnPopUpPurchaseSucceeded = Offer1EventIdle;

    public static StringEvent1 OnDebugHandState = String1EventIdle;

    public static StringEvent3 OnDebugUpdateMyStats = String3EventIdle;

    public static StringEvent1 OnDebugPocketCards = String1EventIdle;

#if ENGINE_UI_TYPES
    public static FtueEvent OnFtueStepCompleted = OnFtueStepIdle;
#endif

#if ENGINE_UI_TYPES
    public static FtueEvent JumpToRapidPoker = JumpToRapidPokerIdle;
#endif

#if ENGINE_UI_TYPES
    public static InitFtueStep InitFtueStep = OnInitFtueStepIdle;
#endif

    public static FtueMaskEnableByID EnableMaskByID = OnEnableMaskByIDIdle;

    public static BoolEvent1 EnableSkip = Bool1EventIdle;

    public static BoolEvent1 EnableHandRankButton = Bool1EventIdle;

    public static BoolEvent1 SetHandRankButtonInteractable = Bool1EventIdle;

#if ENGINE_UI_TYPES
    public static AvatarPartClicked OnAvatarPartClicked = OnAvatarPartClickedIdle;
#endif

    public static AvatarUpdateEvent OnAvatarCodeUpdated = OnAvatarUpdateIdle;

    public static VoidEvent PlayerBustedout = VoidEventIdle;

    public static ShowHintEvent ShowHintBox = OnShowHintBox;

    public static VoidEvent HideHintBox = VoidEventIdle;

    public static ShowPokerGuideEvent ShowPokerGuide = OnShowPokerGuide;

    public static VoidEvent HidePokerGuide = VoidEventIdle;

    public static BoolEvent1 MaskBgSetActive = Bool1EventIdle;

    public static VoidEvent PlayerLeftClassicTable = VoidEventIdle;

    public static VoidEvent PlayerLeftAnyTable = VoidEventIdle;

    public static VoidEvent TableSettingsChanged = VoidEventIdle;

    public static VoidEvent StrongHandInPreflop = VoidEventIdle;

    public static VoidEvent RaisedInPreFlop = VoidEventIdle;

    public static VoidEvent FreeRewardCollected = VoidEventIdle;

    public static VoidEvent PlayerOpenedProfileScreen = VoidEventIdle;

    public static VoidEvent PlayerChangedHisAvatar = VoidEventIdle;

    public static VoidEvent OnShopScreenLoaded = VoidEventIdle;

    public static VoidEvent OnShopScreenLeft = VoidEventIdle;

    public static VoidEvent ChallengeProgressed = VoidEventIdle;

    public static BoolEvent1 PlayerRapidFolded = Bool1EventIdle;

    public static VoidEvent WeakHandInPostflop = VoidEventIdle;

    public static VoidEvent SpecialOfferFound = VoidEventIdle;

    public static VoidEvent SpecialOfferNotFound = VoidEventIdle;

    public static Club1Event OnMyClubFetched = ClubEventIdle;

    public static VoidEvent OnLeftMyClub = VoidEventIdle;

    public static ApiExceptionEvent OnCreateClubFailed = ApiExceptionEventIdle;

    public static ApiExceptionEvent OnAcceptAnInvitationFailed = ApiExceptionEventIdle;

    public static ReceivedMessageEvent OnClubNeedsUpdate = ReceivedMessageEventIdle;

    public static VoidEvent OnCreateScheduledTableDataChanged = VoidEventIdle;

    public static ScheduledTableUpdateEvent OnScheduledTableUpdateEvent = OnScheduledTableUpdate;

    public static VoidEvent OnOpenScheduledCreateEvent = VoidEventIdle;

    public static BoolEvent1 OnRefreshTableListEvent = Bool1EventIdle;

    public static VoidEvent OnClosePrivateTableViewEvent = VoidEventIdle;

    public static ReceivedMessageEvent OnReceivedMessage = ReceivedMessageEventIdle;

    public static VoidEvent OnCloseBonusesScreen = VoidEventIdle;

    private static void VoidEventIdle()
    {
    }

    private static void String1EventIdle(string value)
    {
    }

    private static void String2EventIdle(string value1, string value2)
    {
    }

    private static void String3EventIdle(string value1, string value2, string value3)
    {
    }

    private static void Bool1EventIdle(bool value)
    {
    }

    private static void Int1EventIdle(int value)
    {
    }

    private static void FloatBoolEventIdle(float value, bool flag)
    {
    }

    private static void TableEventIdle(Api.TableMode tableMode)
    {
    }

    private static void PlayerProfileEventIdle(Metagame.Profile playerProfile)
    {
    }

    private static void TimeSpan1EventIdle(TimeSpan timeSpan)
    {
    }

    private static void ChallengeEventIdle(Metagame.Challenge challenge, string challengeSetId, bool fetchNewChallenges, Vector3 targetPosition, bool showTargetIcon)
    {
    }

    private static void RewardedVideoCappedEventIdle(string placementName, bool capped)
    {
    }

    private static void CoinsFxEventIdle(bool showTargetIcon, Vector3 startPosition)
    {
    }

    private static void Offer1EventIdle(Metagame.OfferCode offerCode)
    {
    }

#if ENGINE_UI_TYPES
    private static void OnFtueStepIdle(RectTransform[] targetsToMask)
    {
    }
#endif

#if ENGINE_UI_TYPES
    private static void OnInitFtueStepIdle(bool prev, bool next, RectTransform[] targetsToMask, bool showAllMasksOnEnable)
    {
    }
#endif

    private static void OnEnableMaskByIDIdle(int maskToEnable, int maskToDisable)
    {
    }

#if ENGINE_UI_TYPES
    private static void OnAvatarPartClickedIdle(int partType, int partID, Sprite partImg, Vector2 partXYPosition)
    {
    }
#endif

    private static void OnAvatarUpdateIdle(AvatarCode code, string url)
    {
    }

    private static void OnShowHintBox(HintSettings settings)
    {
    }

    private static void OnShowPokerGuide(PokerGuideSettings settings)
    {
    }

    private static void ClubEventIdle(Metagame.Club club)
    {
    }

    private static void ApiExceptionEventIdle(ApiResponseException e)
    {
    }

    private static void ReceivedMessageEventIdle(IApiChannelMessage message)
    {
    }

    private static void OnScheduledTableUpdate(string matchId, Metagame.ScheduledTable match)
    {
    }

    private static void OnLoadingStartedIdle()
    {
    }

#if ENGINE_UI_TYPES
    private static void JumpToRapidPokerIdle(RectTransform[] targetsToMask)
    {
    }
#endif
}
