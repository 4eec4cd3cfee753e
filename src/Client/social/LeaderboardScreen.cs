using Engine;
using Engine.UI;
using Nakama;
using TexasHoldem.Managers;
using TexasHoldem.Utils;

using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The score board "global" in two views: the global top 10, and the player's friends with the player (at most
/// 5 records: the reply's owner records). Opening the screen loads nothing; each view button clears the rows and
/// lists its records.
/// </summary>
public partial class LeaderboardScreen : BaseScreen
{
    public const string BoardId = "global";
    public const int GlobalLimit = 10;
    public const int FriendsLimit = 5;

    public LeaderboardRow LeaderboardRowTemplate = null!;
    public Element LeaderBoardContetnt = null!;
    public Button ShowFriendsLeaderboardBtn = null!;
    public Button ShowGlobalLeaderboardBtn = null!;
    public IApiLeaderboardRecordList? LeaderboardLIst;

    public override void Initialize()
    {
        if (IsInitialized)
        {
            return;
        }

        base.Initialize();
        IsInitialized = true;
    }

    protected override void OnBind(SubscriptionBag bag)
    {
        if (GameCoordinator.Instance?.nakamaService is { } nakama)
        {
            bag.On(() => nakama.OnConnectionSuccess += OnConnectionChanged, () => nakama.OnConnectionSuccess -= OnConnectionChanged);
            bag.On(() => nakama.OnConnectionFailure += OnConnectionChanged, () => nakama.OnConnectionFailure -= OnConnectionChanged);
        }

        bag.On(ShowGlobalLeaderboardBtn.OnClick, OnShowGlobalLeaderboardBtn);
        bag.On(ShowFriendsLeaderboardBtn.OnClick, OnShowFirendsLeaderboard);
    }

    public void OnShowGlobalLeaderboardBtn() => ShowGlobal().Forget();

    public void OnShowFirendsLeaderboard() => ShowFriends().Forget();

    /// <summary>The awaitable global view.</summary>
    public async Task ShowGlobal()
    {
        SetViewLook(global: true);
        ClearLeaderboard();
        var manager = LeaderboardManager.Instance;
        if (manager == null)
        {
            return;
        }

        LeaderboardLIst = await manager.GetGlobalLeaderboarsAsync(GlobalLimit, BoardId);
        if (LeaderboardLIst != null && !IsDestroyed)
        {
            AddRows(LeaderboardLIst.Records);
        }
    }

    /// <summary>The awaitable friends view.</summary>
    public async Task ShowFriends()
    {
        SetViewLook(global: false);
        ClearLeaderboard();
        var friendsManager = FriendsManager.Instance;
        var manager = LeaderboardManager.Instance;
        if (friendsManager == null || manager == null)
        {
            return;
        }

        var friends = await friendsManager.GetFriendsAsync(FriendsScreen.ListLimit, 0);
        if (friends == null)
        {
            Debugger.Log("Friends list missing-you have no friends-FOREVER ALONE");
            return;
        }

        var records = await manager.GetFriendsLeaderboarsAsync(friends.Friends, BoardId, FriendsLimit, null);
        if (records == null)
        {
            Debugger.Log("friends leaderboard missing");
            return;
        }

        // The reply's records are the board's top whoever holds them; the friends' and the player's own are its
        // owner records, in rank order.
        if (!IsDestroyed)
        {
            AddRows(records.OwnerRecords.Take(FriendsLimit));
        }
    }

    public void ClearLeaderboard()
    {
        SocialRows.Clear(LeaderBoardContetnt);
        emptyText.Element.SetActive(true);
    }

    private void AddRows(IEnumerable<IApiLeaderboardRecord> records)
    {
        foreach (var record in records)
        {
            var row = Element.Instantiate(LeaderboardRowTemplate, LeaderBoardContetnt);
            row.Element.SetActive(true);
            row.PopulateRow(record);
        }

        emptyText.Element.SetActive(LeaderBoardContetnt.ChildCount == 0);
    }

    // The board changes only when a view is asked for.
    private void OnConnectionChanged()
    {
    }
}
