using System.Numerics;
using Client.Tests.Shell;
using Core;
using Orbis.Notification;
using Orbis.Services;
using TexasHoldem.Managers;
using TexasHoldem.UI;

namespace Client.Tests.Economy.FreeChips;

/// <summary>Local notifications asked for, in order ("post:id" / "cancel:id"), kept off the desktop.</summary>
internal sealed class RecordingNotifications : NotificationModule
{
    public List<string> Calls { get; } = new();

    public List<CustomNotification> Posted { get; } = new();

    /// <summary>The free-chips reminders among them (the lobby posts others of its own).</summary>
    public IEnumerable<CustomNotification> FreeChips =>
        Posted.Where(n => n.Id is LocalNotificationId.Forgot_Free_Chips or LocalNotificationId.Free_Chips_Ready);

    /// <summary>
    /// Reports success without calling the base class, so the caller goes on as if the notification
    /// had been scheduled.
    /// </summary>
    public override bool PostNotification(NotificationType type, CustomNotification notification)
    {
        Calls.Add("post:" + (int)notification.Id);
        Posted.Add(notification);
        return true;
    }

    /// <summary>
    /// A cancel is only logged; the notification stays in Posted, so that list holds what was ever
    /// posted and not what is still pending.
    /// </summary>
    public override void CancelNotification(LocalNotificationId id) => Calls.Add("cancel:" + (int)id);
}

/// <summary>
/// The client in its lobby against the stand-in (with its rewarded videos), the shop's free-chips panel, and the
/// panel's outward events in one ordered log.
/// </summary>
internal sealed class FreeChipsRig : IAsyncDisposable
{
    /// <summary>
    /// The handlers are kept in fields because removing one needs the same delegate that was added;
    /// writing the lambda again would make a different one.
    /// </summary>
    private readonly CoinsFxEvent _coins;
    private readonly VoidEvent _sound;
    private readonly StringEvent1 _header;
    private readonly VoidEvent _timer;
    private readonly VoidEvent _collected;

    private FreeChipsRig(ClientHarness client, FreeChipsScreen panel, RecordingNotifications notifications)
    {
        Client = client;
        Panel = panel;
        Notifications = notifications;
        // An event with other arguments is logged as "coins?", so a test that compares the list
        // fails on wrong arguments as well as on wrong order.
        _coins = (icon, at) => Events.Add(icon && at == Vector3.Zero ? "coins" : "coins?");
        _sound = () => Events.Add("sound");
        _header = text => Events.Add("header:" + text);
        _timer = () => Events.Add("timer");
        _collected = () => Events.Add("collected");
        EventManager.OnSpawnCollectRewardUIFx += _coins;
        EventManager.OnPlayButtonCollectChipsSoundFx += _sound;
        EventManager.OnUpdateHeaderChips += _header;
        EventManager.OnInitializeFreeChipsTimer += _timer;
        EventManager.FreeRewardCollected += _collected;
    }

    public ClientHarness Client { get; }

    public FreeChipsScreen Panel { get; }

    public RecordingNotifications Notifications { get; }

    public List<string> Events { get; } = new();

    public GameCoordinator Coordinator => Client.Coordinator!;

    public MetagameModule Metagame => Coordinator.metagameModule;

    public MainMenuScreen Menu => (MainMenuScreen)Client.UI.GetScreenByType(ScreenType.MainMenu)!;

    public DesktopVideoSdk Videos => (DesktopVideoSdk)Coordinator.ironSourceService.Sdk;

    public string UserId => Coordinator.nakamaService.Session!.UserId;

    public static async Task<FreeChipsRig> StartAsync()
    {
        var notifications = new RecordingNotifications();
        var client = await ClientHarness.StartAsync(
            configure: coordinator =>
            {
                // The session service is passed as a lambda, so it is looked up when asked for and
                // not fixed while the coordinator is still being configured.
                coordinator.ironSourceService = new IronSourceService(() => coordinator.nakamaService, standInVideos: true);
                coordinator.notificationModule = notifications;
            });
        client.WaitForLobby();
        // The shop's own panel, driven here through the shop's events without showing the shop.
        var panel = ((ShopScreen)client.UI.GetScreenByType(ScreenType.Shop)!).freeChips;
        // Reaching the lobby is not enough: the tests read wallet and profile and play videos, so
        // all three must be there first.
        client.RunUntil(() => client.Coordinator!.adsModule.IsBinded && client.Coordinator.metagameModule is { playerWallet: not null, playerProfile: not null },
            what: "videos, wallet and profile");
        client.RunFrames(5);
        // Subscribing happens in the constructor, this late, so events raised during startup do
        // not reach the log.
        return new FreeChipsRig(client, panel, notifications);
    }

    public void OnMain(Action action) => Client.OnMain(action);

    public void Press(Engine.UI.Button button) => Client.OnMain(() => button.Press());

    /// <summary>Makes the server's free chips ready and lets the lobby's countdown see it.</summary>
    public void MakeChipsReady()
    {
        var server = Client.Server!;
        // The server's state is shared with its own request handling, so the change is made while
        // holding its gate.
        lock (server.State.Gate)
        {
            server.World!.Player(UserId).Profile.FreeChipsClaimTimeSec = 0;
        }

        // The fetch starts on the main thread and frames are run until it completes. It must
        // finish before the timer event below, which would otherwise work from the old claim time.
        var fetched = Client.OnMain(() => Metagame.GetPlayerProfile());
        Client.RunUntil(() => fetched.IsCompleted, what: "profile");
        OnMain(() => EventManager.OnInitializeFreeChipsTimer());
        // Raising the timer event has itself logged "timer"; clearing lets the test start with an
        // empty log.
        Events.Clear();
    }

    /// <summary>
    /// Looks only at the latest collect, so a finished earlier one satisfies it too; press Collect
    /// first.
    /// </summary>
    public void RunUntilCollected() => Client.RunUntil(() => Panel.LastCollect is { IsCompleted: true }, what: "collect sequence");

    /// <summary>
    /// ActiveSelf is each part's own flag, whatever its parents are, so the parts can be read while
    /// the shop is not shown.
    /// </summary>
    public (bool Available, string Description, bool Normal, bool Mystery, bool UpTo, bool Collect, bool Unlock, bool Skip) Parts() =>
    (
        Panel.MysteryOfferAvailble,
        Panel.DescribtionText.Text,
        Panel.normalOfferBlocker.ActiveSelf,
        Panel.mysteryOfferBlocker.ActiveSelf,
        Panel.upToIcon.ActiveSelf,
        Panel.collectRewardButton.Element.ActiveSelf,
        Panel.UnlockMysteryOfferButton.Element.ActiveSelf,
        Panel.skipTimerButton.Element.ActiveSelf
    );

    public async ValueTask DisposeAsync()
    {
        // The events are static and outlive the rig: a handler left on would keep it alive and log
        // events from later tests. Removing them first also keeps the client's shutdown out of the
        // log.
        EventManager.OnSpawnCollectRewardUIFx -= _coins;
        EventManager.OnPlayButtonCollectChipsSoundFx -= _sound;
        EventManager.OnUpdateHeaderChips -= _header;
        EventManager.OnInitializeFreeChipsTimer -= _timer;
        EventManager.FreeRewardCollected -= _collected;
        await Client.DisposeAsync();
    }
}
