/*
 * Carries signals between parts of the client that need not know each other: one side invokes a
 * field, the other has added its handler to it beforehand. A raise runs synchronously, the preset
 * first and then the listeners in the order they were added; an exception from one skips those
 * behind it and reaches the raiser. Nothing is stored, so a listener added after a raise has
 * missed it. The fields are static and outlive scenes, so a handler left in place keeps its target
 * alive and is still called.
 */
using System.Diagnostics.CodeAnalysis;
using System.Numerics;
using Engine;
using Engine.Graphics;
using Nakama;
using TexasHoldem.Managers;
using TexasHoldem.UI.Ftue.Flow;
using TexasHoldem.UI.Ftue.Hint;

namespace Core;

/// <summary>
/// The static event bus: one public multicast field per event, each preset with a private no-op so that a raiser
/// invokes it without any check. Listeners add in Bind and remove in Unbind. Main thread only.
/// The preset can never be removed, so a field never becomes empty; [AllowNull] only lets "-=" compile cleanly.
/// </summary>
public static class EventManager
{
    /// <summary>
    /// As for the other fields, the list starts as [idle]; adding L gives [idle, L], and removing L
    /// gives [idle] again. Adding L twice makes one raise call it twice, and one removal then
    /// leaves one L behind. Use only "+=" and "-=" from outside: a plain "=" would replace the
    /// preset and all listeners at once.
    /// </summary>
    [AllowNull] public static FloatBoolEvent OnSetLobbyScrollRectNewSize = FloatBoolEventIdle;

    [AllowNull] public static TableEvent OnSetActiveGameMode = TableEventIdle;

    [AllowNull] public static PlayerDataEvent OnPlayerProfileChanged = PlayerProfileEventIdle;

    [AllowNull] public static StringEvent1 OnSceneInitialized = String1EventIdle;

    [AllowNull] public static VoidEvent OnRefreshFriendsScreen = VoidEventIdle;

    [AllowNull] public static VoidEvent OnMyActionTimerFinished = VoidEventIdle;

    [AllowNull] public static TableEvent OnTableSelected = TableEventIdle;

    /// <summary>
    /// This event and the close sound carry two strings, while the other sound events carry
    /// nothing, so a handler without parameters cannot be added here.
    /// </summary>
    [AllowNull] public static StringEvent2 OnPlayButtonOpenSoundFx = String2EventIdle;

    [AllowNull] public static StringEvent2 OnPlayButtonCloseSoundFx = String2EventIdle;

    [AllowNull] public static VoidEvent OnPlayNewHandSoundFx = VoidEventIdle;

    [AllowNull] public static VoidEvent OnPlayFoldSoundFx = VoidEventIdle;

    [AllowNull] public static VoidEvent OnPlayNextPlayerTurnSoundFx = VoidEventIdle;

    [AllowNull] public static VoidEvent OnPlayToggleButtonOpenSoundFX = VoidEventIdle;

    [AllowNull] public static VoidEvent OnPlayToggleButtonCloseSoundFX = VoidEventIdle;

    [AllowNull] public static VoidEvent OnPlayChipsOnTableInSoundFX = VoidEventIdle;

    [AllowNull] public static VoidEvent OnPlayCheersSoundFX = VoidEventIdle;

    [AllowNull] public static VoidEvent OnPlayButtonRaiseSoundFx = VoidEventIdle;

    [AllowNull] public static VoidEvent OnPlayCheckSoundFx = VoidEventIdle;

    [AllowNull] public static VoidEvent OnPlayButtonCollectChipsSoundFx = VoidEventIdle;

    [AllowNull] public static VoidEvent OnPlayCardFlipSoundFx = VoidEventIdle;

    [AllowNull] public static VoidEvent OnPlayCardDealtSoundFx = VoidEventIdle;

    [AllowNull] public static VoidEvent OnPlayTurnTimerRunoutSoundFx = VoidEventIdle;

    /// <summary>
    /// Separate from the event that starts the run-out sound: the bus does not pair the two, so a
    /// listener can receive a stop without a start before it.
    /// </summary>
    [AllowNull] public static VoidEvent OnStopTurnTimerRunoutSoundFx = VoidEventIdle;

    [AllowNull] public static BoolEvent1 OnApplicationPause = Bool1EventIdle;

    /// <summary>
    /// The bus does not enforce an order among the three loading events; start, progress and finish
    /// arrive just as they are raised.
    /// </summary>
    [AllowNull] public static VoidEvent OnLoadingStarted = OnLoadingStartedIdle;

    [AllowNull] public static StringEvent1 OnLoadingProgressUpdate = String1EventIdle;

    [AllowNull] public static IntEvent1 OnLoadingProgressFinished = Int1EventIdle;

    [AllowNull] public static TimeSpan1Event OnSetClosestChallengeTimeSpan = TimeSpan1EventIdle;

    [AllowNull] public static ChallengeEvent OnChallengePlayClick = ChallengeEventIdle;

    [AllowNull] public static ChallengeEvent OnChallengeSkipClick = ChallengeEventIdle;

    [AllowNull] public static StringEvent1 OnChallengeSkipRewardedVideoPlacement = String1EventIdle;

    [AllowNull] public static ChallengeEvent OnChallengeCollectRewardClick = ChallengeEventIdle;

    [AllowNull] public static BoolEvent1 OnClaimAllClick = Bool1EventIdle;

    [AllowNull] public static VoidEvent OnClaimAllChallengeSets = VoidEventIdle;

    /// <summary>
    /// Takes text, not a number: the raiser has to format the amount first, as the bus passes the
    /// value on unchanged.
    /// </summary>
    [AllowNull] public static StringEvent1 OnUpdateHeaderChips = String1EventIdle;

    [AllowNull] public static StringEvent1 OnUpdateHeaderTokens = String1EventIdle;

    [AllowNull] public static StringEvent1 OnUpdateHeaderTrophies = String1EventIdle;

    [AllowNull] public static StringEvent1 OnUpdateHeaderNickname = String1EventIdle;

    [AllowNull] public static StringEvent2 OnChallengeCompletedAndClaimed = String2EventIdle;

    [AllowNull] public static VoidEvent OnInitializeFreeChipsTimer = VoidEventIdle;

    [AllowNull] public static VoidEvent OnInitializeDailyRewardsTimer = VoidEventIdle;

    [AllowNull] public static VoidEvent OnPocketCardsAnimationDone = VoidEventIdle;

    [AllowNull] public static VoidEvent OnShowdownFinish = VoidEventIdle;

    [AllowNull] public static RewardedVideoCappedEvent OnChallengeRewardedVideoPlacementCapped = RewardedVideoCappedEventIdle;

    [AllowNull] public static VoidEvent OnFacebookAccountLinked = VoidEventIdle;

    [AllowNull] public static VoidEvent OnAppleAccountLinked = VoidEventIdle;

    [AllowNull] public static CoinsFxEvent OnSpawnCollectRewardUIFx = CoinsFxEventIdle;

    [AllowNull] public static CoinsFxEvent OnSpawnCollectRewardUIFxBix = CoinsFxEventIdle;

    [AllowNull] public static BoolEvent1 OnLobbyLoaded = Bool1EventIdle;

    [AllowNull] public static Offer1Event OnPopUpPurchaseSucceeded = Offer1EventIdle;

    /// <summary>
    /// DebugHandStateHeard compares this field with String1EventIdle. Delegates are equal when
    /// their lists hold the same methods and targets, so [idle] reads as unheard and [idle, L] as
    /// heard. Give the field another preset and the property would be true with no listener at all.
    /// </summary>
    [AllowNull] public static StringEvent1 OnDebugHandState = String1EventIdle;

    /// <summary>
    /// Also counts for DebugHandStateHeard, against String3EventIdle: a listener on this field
    /// alone is enough to make the property true.
    /// </summary>
    [AllowNull] public static StringEvent3 OnDebugUpdateMyStats = String3EventIdle;

    [AllowNull] public static StringEvent1 OnDebugPocketCards = String1EventIdle;

    [AllowNull] public static FtueEvent OnFtueStepCompleted = OnFtueStepIdle;

    [AllowNull] public static FtueEvent JumpToRapidPoker = JumpToRapidPokerIdle;

    /// <summary>
    /// The field has the same name as its delegate type. Outside this class the bare name means the
    /// type, and the field is reached as EventManager.InitFtueStep.
    /// </summary>
    [AllowNull] public static InitFtueStep InitFtueStep = OnInitFtueStepIdle;

    [AllowNull] public static FtueMaskEnableByID EnableMaskByID = OnEnableMaskByIDIdle;

    [AllowNull] public static BoolEvent1 EnableSkip = Bool1EventIdle;

    [AllowNull] public static BoolEvent1 EnableHandRankButton = Bool1EventIdle;

    [AllowNull] public static BoolEvent1 SetHandRankButtonInteractable = Bool1EventIdle;

    [AllowNull] public static AvatarPartClicked OnAvatarPartClicked = OnAvatarPartClickedIdle;

    [AllowNull] public static AvatarUpdateEvent OnAvatarCodeUpdated = OnAvatarUpdateIdle;

    [AllowNull] public static VoidEvent PlayerBustedout = VoidEventIdle;

    [AllowNull] public static ShowHintEvent ShowHintBox = OnShowHintBox;

    [AllowNull] public static VoidEvent HideHintBox = VoidEventIdle;

    [AllowNull] public static ShowPokerGuideEvent ShowPokerGuide = OnShowPokerGuide;

    [AllowNull] public static VoidEvent HidePokerGuide = VoidEventIdle;

    [AllowNull] public static BoolEvent1 MaskBgSetActive = Bool1EventIdle;

    [AllowNull] public static VoidEvent PlayerLeftClassicTable = VoidEventIdle;

    /// <summary>
    /// Independent of PlayerLeftClassicTable: raising one field does not raise the other, so
    /// listeners of both are reached only when both are raised.
    /// </summary>
    [AllowNull] public static VoidEvent PlayerLeftAnyTable = VoidEventIdle;

    [AllowNull] public static VoidEvent TableSettingsChanged = VoidEventIdle;

    [AllowNull] public static VoidEvent StrongHandInPreflop = VoidEventIdle;

    [AllowNull] public static VoidEvent RaisedInPreFlop = VoidEventIdle;

    [AllowNull] public static VoidEvent FreeRewardCollected = VoidEventIdle;

    [AllowNull] public static VoidEvent PlayerOpenedProfileScreen = VoidEventIdle;

    [AllowNull] public static VoidEvent PlayerChangedHisAvatar = VoidEventIdle;

    [AllowNull] public static VoidEvent OnShopScreenLoaded = VoidEventIdle;

    [AllowNull] public static VoidEvent OnShopScreenLeft = VoidEventIdle;

    [AllowNull] public static VoidEvent ChallengeProgressed = VoidEventIdle;

    [AllowNull] public static BoolEvent1 PlayerRapidFolded = Bool1EventIdle;

    [AllowNull] public static VoidEvent WeakHandInPostflop = VoidEventIdle;

    [AllowNull] public static VoidEvent SpecialOfferFound = VoidEventIdle;

    /// <summary>
    /// The two outcomes of the offer search are separate fields, so a listener that must react to
    /// either has to add itself to, and remove itself from, both.
    /// </summary>
    [AllowNull] public static VoidEvent SpecialOfferNotFound = VoidEventIdle;

    [AllowNull] public static Club1Event OnMyClubFetched = ClubEventIdle;

    [AllowNull] public static VoidEvent OnLeftMyClub = VoidEventIdle;

    /// <summary>
    /// The error travels as an argument and is not thrown by the raise, so the listeners decide
    /// what becomes of it.
    /// </summary>
    [AllowNull] public static ApiExceptionEvent OnCreateClubFailed = ApiExceptionEventIdle;

    [AllowNull] public static ApiExceptionEvent OnAcceptAnInvitationFailed = ApiExceptionEventIdle;

    [AllowNull] public static ReceivedMessageEvent OnClubNeedsUpdate = ReceivedMessageEventIdle;

    [AllowNull] public static VoidEvent OnCreateScheduledTableDataChanged = VoidEventIdle;

    [AllowNull] public static ScheduledTableUpdateEvent OnScheduledTableUpdateEvent = OnScheduledTableUpdate;

    [AllowNull] public static VoidEvent OnOpenScheduledCreateEvent = VoidEventIdle;

    [AllowNull] public static BoolEvent1 OnRefreshTableListEvent = Bool1EventIdle;

    [AllowNull] public static VoidEvent OnClosePrivateTableViewEvent = VoidEventIdle;

    /// <summary>
    /// Shares its type and preset with OnClubNeedsUpdate but not its listeners: a message raised on
    /// one field is not heard on the other.
    /// </summary>
    [AllowNull] public static ReceivedMessageEvent OnReceivedMessage = ReceivedMessageEventIdle;

    [AllowNull] public static VoidEvent OnCloseBonusesScreen = VoidEventIdle;

    /// <summary>Whether a debug view listens to the hand state (the table builds its texts only then).</summary>
    public static bool DebugHandStateHeard => OnDebugHandState != String1EventIdle || OnDebugUpdateMyStats != String3EventIdle;

    /// <summary>Whether a debug view listens to the pocket cards.</summary>
    public static bool DebugPocketCardsHeard => OnDebugPocketCards != String1EventIdle;

    /// <summary>
    /// Shared by many fields without linking them, because delegates are immutable and "+=" stores
    /// a new list in the one field it names. Keep the body empty: code here would run at each raise
    /// of all the events that share it, ahead of their listeners.
    /// </summary>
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

    /// <summary>
    /// Has to match ChallengeEvent parameter for parameter, or the three challenge click fields
    /// that start with it no longer compile.
    /// </summary>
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

    private static void OnFtueStepIdle(RectTransform[] targetsToMask)
    {
    }

    private static void OnInitFtueStepIdle(bool prev, bool next, RectTransform[] targetsToMask, bool showAllMasksOnEnable)
    {
    }

    private static void OnEnableMaskByIDIdle(int maskToEnable, int maskToDisable)
    {
    }

    private static void OnAvatarPartClickedIdle(int partType, int partID, Sprite partImg, Vector2 partXYPosition)
    {
    }

    private static void OnAvatarUpdateIdle(AvatarCode code, string url)
    {
    }

    /// <summary>
    /// Despite its name this shows nothing; it is the empty preset of ShowHintBox, and a hint
    /// appears only if a listener was added.
    /// </summary>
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

    /// <summary>
    /// The empty preset of OnScheduledTableUpdateEvent, not a handler; table updates are processed
    /// by the listeners alone.
    /// </summary>
    private static void OnScheduledTableUpdate(string matchId, Metagame.ScheduledTable match)
    {
    }

    /// <summary>
    /// Has the same shape as VoidEventIdle but is a different method, so comparing OnLoadingStarted
    /// with VoidEventIdle would report a listener even when there is none.
    /// </summary>
    private static void OnLoadingStartedIdle()
    {
    }

    /// <summary>
    /// FtueEvent has two presets, this one and OnFtueStepIdle; a check for listeners must compare
    /// each field with its own.
    /// </summary>
    private static void JumpToRapidPokerIdle(RectTransform[] targetsToMask)
    {
    }
}
