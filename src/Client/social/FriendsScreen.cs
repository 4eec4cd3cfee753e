using System.Globalization;
using Core;
using Engine;
using Engine.UI;
using Nakama;
using TexasHoldem.Managers;

using TexasHoldem.UI.Widgets;

namespace TexasHoldem.UI;

/// <summary>
/// The friends screen: friends, sent invitations and received invitations in three tabs (the blocked players are
/// fetched with them and never shown), adding a friend by user id. The lists load on every successful connection
/// while the screen is bound, each time it is shown and on every refresh; a tab builds its rows only when its holder
/// is empty.
/// </summary>
public partial class FriendsScreen : BaseScreen
{
    public const int ListLimit = 10;

    public FriendRow friendRowTemplate = null!;
    public Button refreshListButton = null!;
    public Element friendsContent = null!;
    public InputField inputFieldAddFriend = null!;
    public Button showFriendsTabButton = null!;
    public Button sendFriendRequest = null!;
    public Element sentInvitesContent = null!;
    public Button showInvitesTabButton = null!;
    public Element receivedInvitesContent = null!;
    public Button showReceivedInvitesTabButton = null!;

    public IApiFriendList? _friendList;
    public IApiFriendList? _invitedFriendList;
    public IApiFriendList? _receivedInviteFriendList;
    public IApiFriendList? _bannedFriendList;
    public int _selectedTabIndex;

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
        if (FriendsManager.Instance is { } manager)
        {
            bag.On(() => manager.OnGetFriendsFailed += OnFriendsCallFailed, () => manager.OnGetFriendsFailed -= OnFriendsCallFailed);
            bag.On(() => manager.OnAddFriendFailed += OnFriendsCallFailed, () => manager.OnAddFriendFailed -= OnFriendsCallFailed);
            bag.On(() => manager.OnRemoveFriendFailed += OnFriendsCallFailed, () => manager.OnRemoveFriendFailed -= OnFriendsCallFailed);
            bag.On(() => manager.OnBlockFriendFailed += OnFriendsCallFailed, () => manager.OnBlockFriendFailed -= OnFriendsCallFailed);
        }

        bag.On(() => ref EventManager.OnRefreshFriendsScreen, OnRowActionDone);
        if (GameCoordinator.Instance?.nakamaService is { } nakama)
        {
            bag.On(() => nakama.OnConnectionSuccess += OnConnectionSuccess, () => nakama.OnConnectionSuccess -= OnConnectionSuccess);
            bag.On(() => nakama.OnConnectionFailure += OnConnectionFailure, () => nakama.OnConnectionFailure -= OnConnectionFailure);
        }

        bag.On(showFriendsTabButton.OnClick, OnShowFriendsTab);
        bag.On(showInvitesTabButton.OnClick, OnShowInvitesTab);
        bag.On(showReceivedInvitesTabButton.OnClick, OnShowReceivedInvitesTab);
        bag.On(sendFriendRequest.OnClick, OnSendFriendRequestClick);
        bag.On(refreshListButton.OnClick, OnRefreshButtonClick);
    }

    /// <summary>Loads the four lists and shows the friends tab; rows already built stay until a refresh.</summary>
    public void OnConnectionSuccess() => LoadAndShow(clear: false).Forget();

    public void OnConnectionFailure()
    {
    }

    /// <summary>Showing the screen reloads the lists, so it never shows less than the server has.</summary>
    public override void ShowScreen()
    {
        base.ShowScreen();
        ShowRequestResult(string.Empty, failed: false);
        Refresh().Forget();
    }

    /// <summary>Destroys every row, reloads the four lists and shows the tab shown last.</summary>
    public void OnRefreshButtonClick() => LoadAndShow(clear: true).Forget();

    // A row's accept, decline, remove or block went through: the line about an earlier request no longer applies.
    private void OnRowActionDone()
    {
        ShowRequestResult(string.Empty, failed: false);
        OnRefreshButtonClick();
    }

    public void OnShowFriendsTab() => ShowTab(0);

    public void OnShowInvitesTab() => ShowTab(1);

    public void OnShowReceivedInvitesTab() => ShowTab(2);

    /// <summary>Sends a friend request to the typed user id; on success the input empties and the lists reload.</summary>
    public void OnSendFriendRequestClick() => SendFriendRequest().Forget();

    /// <summary>The awaitable body of <see cref="OnRefreshButtonClick"/> (tests wait on it).</summary>
    public Task Refresh() => LoadAndShow(clear: true);

    /// <summary>
    /// The awaitable body of <see cref="OnSendFriendRequestClick"/>. The line under the list says what came of it:
    /// the server's refusal, or a request that made no new relation (nobody has the id, already friends, already
    /// asked), and then the typed id stays; a new invitation or friendship empties the field and reloads the lists.
    /// </summary>
    public async Task SendFriendRequest()
    {
        var manager = FriendsManager.Instance;
        if (manager == null)
        {
            return;
        }

        var id = inputFieldAddFriend.Text.Trim();
        if (id.Length == 0)
        {
            ShowRequestResult(TypeAnIdText, failed: true);
            return;
        }

        ShowRequestResult(string.Empty, failed: false);
        var before = (await manager.RelationWithAsync(id))?.State;
        if (!await manager.AddFriendByIDAsync(id))
        {
            ShowRequestResult(manager.LastAddFriendFailure ?? NotSentText, failed: true);
            return;
        }

        var after = await manager.RelationWithAsync(id);
        var name = after?.User?.Username ?? string.Empty;
        switch (before, after?.State)
        {
            case (not 1, 1):
                ShowRequestResult(string.Format(CultureInfo.InvariantCulture, RequestSentText, name), failed: false);
                break;
            case (2, 0):
                ShowRequestResult(string.Format(CultureInfo.InvariantCulture, NowFriendsText, name), failed: false);
                break;
            case (0, 0):
                ShowRequestResult(string.Format(CultureInfo.InvariantCulture, AlreadyFriendsText, name), failed: true);
                return;
            case (1, 1):
                ShowRequestResult(string.Format(CultureInfo.InvariantCulture, AlreadyAskedText, name), failed: true);
                return;
            default:
                ShowRequestResult(NoSuchPlayerText, failed: true);
                return;
        }

        inputFieldAddFriend.Text = string.Empty;
        await Refresh();
    }

    /// <summary>The holder of a tab: 0 friends, 1 sent invitations, 2 received invitations.</summary>
    public Element HolderOf(int tab) => tab switch
    {
        0 => friendsContent,
        1 => sentInvitesContent,
        _ => receivedInvitesContent,
    };

    // The scrolling list around a tab's rows (rows in a content, in a viewport, in the list).
    private static Element? ScrollListOf(Element holder) => holder.Parent?.Parent;

    public void ClearFriendsList()
    {
        foreach (var holder in new[] { friendsContent, sentInvitesContent, receivedInvitesContent })
        {
            SocialRows.Clear(holder);
        }
    }

    private async Task LoadAndShow(bool clear)
    {
        if (clear)
        {
            ClearFriendsList();
        }

        var manager = FriendsManager.Instance;
        if (manager == null)
        {
            return;
        }

        _friendList = await manager.GetFriendsAsync(ListLimit, 0);
        _invitedFriendList = await manager.GetFriendsAsync(ListLimit, 1);
        _receivedInviteFriendList = await manager.GetFriendsAsync(ListLimit, 2);
        _bannedFriendList = await manager.GetFriendsAsync(ListLimit, 3);
        if (IsDestroyed)
        {
            return;
        }

        ShowTab(clear ? _selectedTabIndex : 0);
    }

    private void ShowTab(int index)
    {
        _selectedTabIndex = index;
        for (var tab = 0; tab < 3; tab++)
        {
            HolderOf(tab).SetActive(tab == index);
            // The lists share one area: a hidden tab's viewport on top would take the pointer from the rows shown.
            ScrollListOf(HolderOf(tab))?.SetActive(tab == index);
            SetTabLook(tab, tab == index);
        }

        var holder = HolderOf(index);
        if (holder.ChildCount == 0 && ListOf(index) is { } list)
        {
            foreach (var friend in list.Friends)
            {
                var row = Element.Instantiate(friendRowTemplate, holder);
                row.Element.SetActive(true);
                row.Bind();
                row.PopulateRow(friend);
            }
        }

        emptyText.Element.SetActive(holder.ChildCount == 0);
        emptyText.Text = EmptyTexts[index];
    }

    private IApiFriendList? ListOf(int tab) => tab switch
    {
        0 => _friendList,
        1 => _invitedFriendList,
        _ => _receivedInviteFriendList,
    };

    // Failures are logged by the manager; the screen shows the lists it has.
    private void OnFriendsCallFailed()
    {
    }
}
