using Google.Protobuf;
using Nakama;
using Orbis.Services;
using TexasHoldem.Utils;

// Server notifications: each handled code becomes one typed event on the main thread; the stored ones are listed
// once per run.
public partial class MatchModule
{
    /// <summary>Stored notifications are read once per run, first page only.</summary>
    public const int StoredNotificationsLimit = 100;

    /// <summary>The game server's own code: the player was accepted into a group (club).</summary>
    public const int NotificationCodeAcceptedIntoGroup = -4;

    /// <summary>The game server's own code: a request to join the player's group (club) arrived.</summary>
    public const int NotificationCodeGroupJoinRequest = -5;

    public event Action<Metagame.NotificationDailyReward>? OnDailyRewardClaimed;

    public event Action<Metagame.NotificationChallengeComplete>? OnChallengeCompletedNotification;

    public event Action<Metagame.NotificationFreeChipsGrant>? OnFreeChipsGranted;

    public event Action<Metagame.NotificationLevelUp>? OnLevelUp;

    public event Action? OnAccountLinked;

    public event Action<Metagame.NotificationOffers>? OnOffersReceived;

    public event Action? OnChallengeChange;

    public event Action<Metagame.NotificationFreeChipsMystery>? OnFreeChipsMysteryGranted;

    /// <summary>The whole notification; the listener parses the invitation and needs the id to delete it later.</summary>
    public event Action<IApiNotification>? OnClubInvitationReceived;

    public event Action<Metagame.NotificationRateApp>? OnRateAppTriggered;

    /// <summary>The whole notification.</summary>
    public event Action<IApiNotification>? OnScheduledTableUpdated;

    public event Action<Metagame.NotificationScheduledTableCreate>? OnScheduledTableCreated;

    public event Action<Metagame.NotificationPrivateTableCreate>? OnPrivateTableCreated;

    /// <summary>Always raised without a club: the listener fetches its club again.</summary>
    public event Action<Metagame.Club?>? OnGotAcceptedIntoAClub;

    public event Action? OnGotAJoinRequestToMyClub;

    public event Action<IApiNotificationList>? OnPersistentNotificationsListed;

    /// <summary>The stored notifications listed at the first bind; null until that succeeds.</summary>
    public IApiNotificationList? PersistentNotificationsList { get; private set; }

    /// <summary>Whether a notification with this code is handled at all (others are dropped on arrival).</summary>
    public static bool IsHandledNotificationCode(int code)
    {
        return code is 1 or (>= 3 and <= 11) or 13 or 14 or 15
            or NotificationCodeAcceptedIntoGroup or NotificationCodeGroupJoinRequest;
    }

    /// <summary>Lists the session's stored notifications (first page of 100) and raises <see cref="OnPersistentNotificationsListed"/>.</summary>
    public void ListNotifications()
    {
        _ = ListNotificationsAsync();
    }

    /// <summary>Deletes stored notifications by id; false after a failure (crash-logged).</summary>
    public async Task<bool> DeletePersistentNotificationById(IEnumerable<string> ids)
    {
        try
        {
            var service = RequireService();
            await service.Client.DeleteNotificationsAsync(RequireSession(service), ids);
            return true;
        }
        catch (Exception e)
        {
            CrashLog(string.Format("Something went wrong deleting a persistent notification: {0}", e));
            return false;
        }
    }

    private async Task ListNotificationsAsync()
    {
        IApiNotificationList list;
        try
        {
            var service = RequireService();
            list = await service.Client.ListNotificationsAsync(RequireSession(service), StoredNotificationsLimit, null);
        }
        catch (Exception e)
        {
            CrashLog(string.Format("Something went wrong when listing persistent notifications: {0}", e));
            return;
        }

        PersistentNotificationsList = list;
        try
        {
            OnPersistentNotificationsListed?.Invoke(list);
        }
        catch (Exception e)
        {
            Debugger.LogError("A stored-notification listener failed: " + e, DebugType.Notification, false);
        }
    }

    // Socket thread: filter by code and queue the step.
    private void Socket_ReceivedNotification(IApiNotification notification)
    {
        if (!IsHandledNotificationCode(notification.Code))
        {
            return;
        }

        _ = MainThreadHandoff.EnqueueAsync(() => ProcessNotification(notification));
    }

    /// <summary>The main-thread step of one notification: parse the content where the code has a message, raise.</summary>
    internal void ProcessNotification(IApiNotification notification)
    {
        try
        {
            switch (notification.Code)
            {
                case 1:
                    RaiseContent(notification, OnDailyRewardClaimed);
                    break;
                case 3:
                    RaiseContent(notification, OnChallengeCompletedNotification);
                    break;
                case 4:
                    RaiseContent(notification, OnFreeChipsGranted);
                    break;
                case 5:
                    RaiseContent(notification, OnLevelUp);
                    break;
                case 6:
                    OnAccountLinked?.Invoke();
                    break;
                case 7:
                    RaiseContent(notification, OnOffersReceived);
                    break;
                case 8:
                    OnChallengeChange?.Invoke();
                    break;
                case 9:
                    RaiseContent(notification, OnFreeChipsMysteryGranted);
                    break;
                case 10:
                    OnClubInvitationReceived?.Invoke(notification);
                    break;
                case 11:
                    RaiseContent(notification, OnRateAppTriggered);
                    break;
                case 13:
                    OnScheduledTableUpdated?.Invoke(notification);
                    break;
                case 14:
                    RaiseContent(notification, OnScheduledTableCreated);
                    break;
                case 15:
                    RaiseContent(notification, OnPrivateTableCreated);
                    break;
                case NotificationCodeAcceptedIntoGroup:
                    OnGotAcceptedIntoAClub?.Invoke(null);
                    Debugger.Log("Got Accepted to a club?", DebugType.Clubs);
                    break;
                case NotificationCodeGroupJoinRequest:
                    OnGotAJoinRequestToMyClub?.Invoke();
                    Debugger.Log("Got a join request", DebugType.Clubs);
                    break;
            }
        }
        catch (Exception e)
        {
            // Nobody awaits the queued step, so report here; the next notification is handled normally.
            Debugger.LogError("A listener of notification code " + notification.Code + " failed: " + e.GetType().Name + ": " + e.Message, DebugType.Network, false);
        }
    }

    private void RaiseContent<T>(IApiNotification notification, Action<T>? handler) where T : IMessage<T>, new()
    {
        T content;
        try
        {
            content = Parse<T>(notification.Content ?? string.Empty);
        }
        catch (Exception e)
        {
            Debugger.LogError(
                "Could not read the content of notification code " + notification.Code + " as " + typeof(T).Name + " (" + e.GetType().Name + ")",
                DebugType.Network,
                false);
            return;
        }

        handler?.Invoke(content);
    }

    private static ISession RequireSession(Orbis.Services.NakamaService service)
    {
        return service.Session ?? throw new InvalidOperationException("There is no game-server session.");
    }
}
