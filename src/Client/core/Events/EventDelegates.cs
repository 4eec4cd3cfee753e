/*
 * Fixes the parameter lists that raisers and listeners of the event bus must agree on, so the
 * compiler rejects a handler that does not fit its field. A type describes a shape rather than one
 * event: StringEvent1, for instance, serves several fields. Changing a signature therefore also
 * means changing the no-op presets in the bus and the raisers and listeners of the fields that use
 * it.
 */
using System.Numerics;
using Engine;
using Engine.Graphics;
using Nakama;
using TexasHoldem.Managers;
using TexasHoldem.UI.Ftue.Flow;
using TexasHoldem.UI.Ftue.Hint;

// The callback types of the event bus (Core.EventManager).

public delegate void VoidEvent();

public delegate void StringEvent1(string value);

public delegate void StringEvent2(string value1, string value2);

public delegate void StringEvent3(string value1, string value2, string value3);

public delegate void IntEvent1(int value);

public delegate void BoolEvent1(bool value);

public delegate void FloatBoolEvent(float value, bool flag);

public delegate void TableEvent(Api.TableMode tableMode);

public delegate void PlayerDataEvent(Metagame.Profile playerProfile);

public delegate void TimeSpan1Event(TimeSpan timeSpan);

public delegate void ChallengeEvent(
    Metagame.Challenge challenge, string challengeSetId, bool fetchNewChallenges, Vector3 targetPosition,
    bool showTargetIcon);

public delegate void RewardedVideoCappedEvent(string placementName, bool capped);

/// <summary>
/// The flag comes before the position here, while ChallengeEvent puts its position before the flag.
/// </summary>
public delegate void CoinsFxEvent(bool showTargetIcon, Vector3 startPosition);

public delegate void Offer1Event(Metagame.OfferCode offerCode);

public delegate void FtueEvent(RectTransform[] targetsToMask);

public delegate void InitFtueStep(bool prev, bool next, RectTransform[] targetsToMask, bool showAllMasksOnEnable);

/// <summary>
/// Both arguments are plain ints, so a swapped pair still compiles: the mask to enable comes first.
/// </summary>
public delegate void FtueMaskEnableByID(int maskToEnable, int maskToDisable);

public delegate void AvatarPartClicked(int partType, int partID, Sprite partImg, Vector2 partXYPosition);

public delegate void AvatarUpdateEvent(AvatarCode code, string url);

public delegate void ShowHintEvent(HintSettings settings);

public delegate void ShowPokerGuideEvent(PokerGuideSettings settings);

public delegate void Club1Event(Metagame.Club club);

public delegate void ApiExceptionEvent(ApiResponseException e);

public delegate void ReceivedMessageEvent(IApiChannelMessage message);

public delegate void ScheduledTableUpdateEvent(string matchId, Metagame.ScheduledTable match);
