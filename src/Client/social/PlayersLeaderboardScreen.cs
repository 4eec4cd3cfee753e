using System.Numerics;
using Engine;
using TexasHoldem.Managers;
using TexasHoldem.Utils;

namespace TexasHoldem.UI;

/// <summary>
/// The trophy board: the top players as the server ranks them (remote call 10033), with the player's own card
/// pinned apart. Cards come from a pool warmed with 100, are keyed by user id and refreshed in place each time the
/// screen opens; players no longer listed give their card back.
/// </summary>
public partial class PlayersLeaderboardScreen : BaseScreen
{
    public const int PoolSize = 100;
    public const float CardHeight = 165f;

    public RectTransform mainHolder = null!;
    public Element playersLeaderboardContainer = null!;
    public PlayerLeaderBoardCard cardTemplate = null!;
    public PlayerLeaderBoardCard myLeaderBoardPlayerCard = null!;
    public Dictionary<string, PlayerLeaderBoardCard> playerLeaderboardCardsDict = new(101);

    /// <summary>The refresh started by the last show (tests wait on it).</summary>
    public Task? RankingTask { get; private set; }

    private int _rankingFetches;

    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        playerLeaderboardCardsDict = new Dictionary<string, PlayerLeaderBoardCard>(101);
        PoolManager.WarmPool(cardTemplate.Element, PoolSize);
        IsInitialized = true;
    }

    public override void ShowScreen()
    {
        if (_canvasGroup != null)
        {
            _canvasGroup.Alpha = 1;
        }

        RankingTask = GetPlayersLeaderboardRanking();
        SocialSlide.SlideX(mainHolder, SocialSlide.ShownX,
            onStart: () =>
            {
                foreach (var group in additionalChilds)
                {
                    group.Alpha = 1;
                    group.BlocksRaycasts = true;
                }
            },
            onComplete: () => BlockInput(false));
        IsVisible = true;
    }

    public override void HideScreen()
    {
        BlockInput(true);
        SocialSlide.SlideX(mainHolder, SocialSlide.HiddenX,
            onStart: () =>
            {
                foreach (var group in additionalChilds)
                {
                    group.Alpha = 0;
                    group.BlocksRaycasts = false;
                }
            },
            onComplete: () =>
            {
                if (_canvasGroup != null)
                {
                    _canvasGroup.Alpha = 0;
                }
            });
        IsVisible = false;
    }

    /// <summary>Refreshes the own card, then brings the cards in line with the server's latest list.</summary>
    public async Task GetPlayersLeaderboardRanking()
    {
        var coordinator = GameCoordinator.Instance;
        if (coordinator == null)
        {
            return;
        }

        myLeaderBoardPlayerCard.Populate(OwnTrophy(coordinator), true);
        var fetch = ++_rankingFetches;
        var list = await coordinator.metagameModule.GetPlayersLeaderBoard();
        // A list that comes back after a later show asked again is older than that one's: only the latest is shown.
        if (list == null || IsDestroyed || fetch != _rankingFetches)
        {
            return;
        }

        var listed = new HashSet<string>(list.Select(p => p.UserId));
        foreach (var userId in playerLeaderboardCardsDict.Keys.Reverse().ToList())
        {
            if (!listed.Contains(userId))
            {
                PoolManager.ReleaseObject(playerLeaderboardCardsDict[userId].Element);
                playerLeaderboardCardsDict.Remove(userId);
            }
        }

        foreach (var trophy in list)
        {
            var isNew = !playerLeaderboardCardsDict.TryGetValue(trophy.UserId, out var card);
            try
            {
                if (card == null)
                {
                    var element = PoolManager.SpawnObject(cardTemplate.Element);
                    element.SetParent(playersLeaderboardContainer, false);
                    element.SetAsLastSibling();
                    card = element.GetComponent<PlayerLeaderBoardCard>()!;
                }

                card.Populate(trophy, false);
                if (isNew)
                {
                    playerLeaderboardCardsDict[trophy.UserId] = card;
                }
            }
            catch (Exception e)
            {
                Debugger.LogError(string.Format("something went wrong building this leaderboard player card {0} \n{1}", trophy, e), DebugType.Info, false);
                if (isNew && card != null)
                {
                    PoolManager.ReleaseObject(card.Element);
                }
            }
        }

        playersLeaderboardContainer.Rect.SizeDelta = new Vector2(1, CardHeight * playerLeaderboardCardsDict.Count);
    }

    private static Metagame.PlayerTrophy OwnTrophy(GameCoordinator coordinator)
    {
        var profile = coordinator.metagameModule.playerProfile ?? new Metagame.Profile();
        var session = coordinator.nakamaService.Session;
        // The look changed in the editor since the last profile fetch is the one to show.
        var ownCode = AvatarManager.Instance?.MyAvatarCode is { partIDs: not null } code ? code.GetAvatarCodeString() : profile.AvatarCode;
        return new Metagame.PlayerTrophy
        {
            AvatarCode = ownCode,
            AvatarUrl = profile.AvatarUrl,
            DisplayName = profile.DisplayName,
            Level = profile.Level,
            Rank = profile.Rank,
            TrophyCount = profile.TrophyCount,
            UserId = session?.UserId ?? string.Empty,
            Username = session?.Username ?? string.Empty,
        };
    }
}
