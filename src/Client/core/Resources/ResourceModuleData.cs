using Engine;
using Engine.Animation;
using Engine.Graphics;

namespace Orbis.Poker;

/// <summary>The packaged configuration record: the environment configuration text and the small art catalogue.</summary>
public class ResourceModuleData
{
    public const string DefaultAvatarCode = "2,2,1,1,1,0,0";

    public TextAsset? jsonPokerData;
    public List<RewardResource> rewardIcons = [];
    public List<RewardResource> largeRewardIcons = [];
    public List<RewardResource> dailyRewardIcons = [];
    public Sprite? noInternetIcon;
    public AnimationClip? dollarEmoteClip;
    public AnimationClip? happyEmoteClip;
    public AnimationClip? heartEmoteClip;
    public AnimationClip? kissEmoteClip;
    public AnimationClip? loserEmoteClip;
    public AnimationClip? sadEmoteClip;
    public List<Color> avatarBackgroundColors = [];

    /// <summary>The local player's avatar code; replaced in memory when the profile arrives, never saved back.</summary>
    public string avatarCode = DefaultAvatarCode;
}
