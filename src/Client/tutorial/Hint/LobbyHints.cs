/*
 * Fills the lobby's set with one new hint per type whenever the base class binds it. Each hint
 * passes through the Add override, which may swap its tutorial record source. That source is read
 * only while hints are added, so set it before Bind.
 */
namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>The lobby's hints.</summary>
public sealed class LobbyHints : HintSet<LobbyHintType, BaseLobbyHint>
{
    /// <summary>Where the hints read the tutorial record; the cached profile's unless a test says otherwise.</summary>
    public Func<Metagame.Ftue?>? TutorialRecord { get; set; }

    protected override string Name => "Lobby";

    protected override void AddHints()
    {
        Add(LobbyHintType.AutoRebuy, new AutoRebuyLobbyHint());
        Add(LobbyHintType.RapidPoker, new RapidPokerLobbyHint());
        Add(LobbyHintType.TableConfig, new TableConfigLobbyHint());
        Add(LobbyHintType.Challenges, new ChallengesLobbyHint());
        Add(LobbyHintType.VideoAds, new VideoAdsLobbyHint());
        Add(LobbyHintType.CustomAvatar, new CustomAvatarLobbyHint());
    }

    protected override void Add(LobbyHintType type, BaseLobbyHint hint)
    {
        // Must precede base.Add, which binds the hint at once; null leaves the hint's own source.
        if (TutorialRecord != null)
        {
            hint.TutorialRecord = TutorialRecord;
        }

        base.Add(type, hint);
    }
}
