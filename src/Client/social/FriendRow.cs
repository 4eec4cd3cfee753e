using Core;
using Engine;
using Engine.UI;
using Nakama;
using TexasHoldem.Interfaces;
using TexasHoldem.Managers;
using TexasHoldem.UI.Widgets;
using TexasHoldem.Utils;

/// <summary>
/// One entry of a friends list: the other player's user name and the buttons of the relation. A successful
/// action asks the friends screen to reload its lists.
/// </summary>
public class FriendRow : BoundView
{
    public Label nickname = null!;
    public Button viewProfileButton = null!;
    public Button acceptFriendButton = null!;
    public Button declineFriendButton = null!;
    public Button blockFriendButton = null!;
    public Button removeFriendButton = null!;

    private IApiFriend? _user;

    /// <summary>The entry shown, once filled.</summary>
    public IApiFriend? User => _user;

    protected override void OnBind(SubscriptionBag bag)
    {
        bag.On(viewProfileButton.OnClick, OnViewProfileClicked);
        bag.On(acceptFriendButton.OnClick, OnFriendAcceptClick);
        bag.On(declineFriendButton.OnClick, OnFriendDeclineClick);
        bag.On(blockFriendButton.OnClick, OnBlockFriendClick);
        bag.On(removeFriendButton.OnClick, OnRemoveFriendClick);
    }

    /// <summary>Shows the entry: the user name (as plain text) and the buttons of its state; the remove button stays as built.</summary>
    public void PopulateRow(IApiFriend friend)
    {
        _user = friend;
        nickname.Text = friend.User?.Username ?? string.Empty;
        switch (friend.State)
        {
            case 0:
                SetShown(acceptFriendButton, false);
                SetShown(declineFriendButton, false);
                SetShown(viewProfileButton, false);
                SetShown(blockFriendButton, true);
                break;
            case 1:
                SetShown(acceptFriendButton, false);
                SetShown(declineFriendButton, false);
                SetShown(viewProfileButton, false);
                SetShown(blockFriendButton, false);
                break;
            case 2:
                SetShown(acceptFriendButton, true);
                SetShown(declineFriendButton, true);
                SetShown(viewProfileButton, false);
                SetShown(blockFriendButton, false);
                break;
        }
    }

    // Nothing to open: players see only their own profile, so the button is never shown.
    public void OnViewProfileClicked()
    {
    }

    public void OnFriendAcceptClick() => Act(m => m.AddFriendAsync, "OnFriendAcceptClick error!").Forget();

    public void OnFriendDeclineClick() => Act(m => m.RemoveFriendAsync, "OnFriendDeclineClick error!").Forget();

    public void OnBlockFriendClick() => Act(m => m.BlockFriendAsync, "OnBlockFriendClick error!").Forget();

    public void OnRemoveFriendClick() => Act(m => m.RemoveFriendAsync, "OnRemoveFriendClick error!").Forget();

    protected override void OnDestroy() => Unbind();

    private async Task Act(Func<FriendsManager, Func<IApiFriend, Task<bool>>> operation, string error)
    {
        var manager = FriendsManager.Instance;
        if (manager == null || _user == null)
        {
            return;
        }

        if (await operation(manager)(_user))
        {
            EventManager.OnRefreshFriendsScreen();
        }
        else
        {
            Debugger.LogError(error);
        }
    }

    private static void SetShown(Button button, bool shown) => button.Element.SetActive(shown);
}
