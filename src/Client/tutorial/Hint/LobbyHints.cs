using TexasHoldem.Utils;
using TexasHoldem.Interfaces;

namespace TexasHoldem.UI.Ftue.Hint;

/// <summary>The lobby's hints: created fresh at every bind (so each reads its kept status again), dropped at unbind.</summary>
public sealed class LobbyHints : IBindable
{
    public Dictionary<LobbyHintType, BaseLobbyHint> Hints { get; private set; } = new();

    public bool IsBinded { get; private set; }

    /// <summary>Where the hints read the tutorial record; the cached profile's unless a test says otherwise.</summary>
    public Func<Metagame.Ftue?>? TutorialRecord { get; set; }

    public void Bind()
    {
        if (IsBinded)
        {
            return;
        }

        Add(LobbyHintType.AutoRebuy, new AutoRebuyLobbyHint());
        Add(LobbyHintType.RapidPoker, new RapidPokerLobbyHint());
        Add(LobbyHintType.TableConfig, new TableConfigLobbyHint());
        Add(LobbyHintType.Challenges, new ChallengesLobbyHint());
        Add(LobbyHintType.VideoAds, new VideoAdsLobbyHint());
        Add(LobbyHintType.CustomAvatar, new CustomAvatarLobbyHint());
        IsBinded = true;
    }

    public void Unbind()
    {
        if (!IsBinded)
        {
            return;
        }

        foreach (var hint in Hints.Values)
        {
            hint.Unbind();
        }

        Hints = new Dictionary<LobbyHintType, BaseLobbyHint>();
        IsBinded = false;
    }

    public BaseLobbyHint? GetHint(LobbyHintType type)
    {
        if (Hints.TryGetValue(type, out var hint))
        {
            return hint;
        }

        Debugger.LogWarning("Lobby hints don't have this type: " + type, DebugType.FTUE);
        return null;
    }

    private void Add(LobbyHintType type, BaseLobbyHint hint)
    {
        if (TutorialRecord != null)
        {
            hint.TutorialRecord = TutorialRecord;
        }

        hint.Bind();
        Hints[type] = hint;
    }
}
