/*
 * Keeps a schedule of local notifications and shows each through the desktop bus once it is due.
 * Send and Update put an Entry under an id, Poll claims the due entries, and Show posts each one,
 * marks it Delivered and raises NotificationReceived. Cancel and CancelAllDisplayed remove entries
 * and close those on screen. A lock guards the schedule, the channels and the history, while bus
 * calls and event handlers run outside it. Because of that, Show checks after posting whether its
 * entry is still the current one.
 */
using Orbis.Notification;
using TexasHoldem.Utils;

namespace Orbis.Services;

/// <summary>
/// Local notifications on a desktop: the schedule is kept in this process (so it outlives a restart of the client,
/// not the program) and each notification is shown through the desktop's notification service when its time comes.
/// Without a session bus or a notification service the notifications are still scheduled, delivered and recorded in
/// <see cref="History"/>, and one warning says so. Thread-safe: the schedule is checked on a timer thread.
/// </summary>
public sealed class DesktopNotificationCenter : ILocalNotificationPlatform, IDisposable
{
    /// <summary>
    /// Built on first use, which also starts its timer with a check each second.
    /// </summary>
    private static readonly Lazy<DesktopNotificationCenter> SharedCenter =
        new(() => new DesktopNotificationCenter(new FreedesktopNotificationBus(), () => DateTime.UtcNow, TimeSpan.FromSeconds(1)));

    private readonly IDesktopNotificationBus _bus;
    private readonly Func<DateTime> _utcNow;
    /// <summary>
    /// Held for short reads and changes of the collections. Keep bus calls and handlers outside it,
    /// or a slow desktop service would block the threads that schedule or cancel.
    /// </summary>
    private readonly object _gate = new();
    private readonly Dictionary<int, Entry> _entries = new();
    private readonly Dictionary<string, NotificationChannel> _channels = new();
    private readonly List<string> _history = new();
    private readonly System.Threading.Timer? _timer;
    /// <summary>
    /// Set at the first failed post and not cleared, which limits the warning to once while
    /// ServiceUnavailable keeps following each post.
    /// </summary>
    private bool _unavailableLogged;

    /// <param name="pollInterval">How often the schedule is checked by itself; null to check only through <see cref="Poll()"/>.</param>
    public DesktopNotificationCenter(IDesktopNotificationBus bus, Func<DateTime> utcNow, TimeSpan? pollInterval = null)
    {
        _bus = bus;
        _utcNow = utcNow;
        if (pollInterval is { } interval)
        {
            // The first check comes one interval after construction. A timer may call again while
            // an earlier check is still running; the Posting flag keeps the two from showing the
            // same entry.
            _timer = new System.Threading.Timer(_ => Poll(), null, interval, interval);
        }
    }

    /// <summary>The one center of this program.</summary>
    public static DesktopNotificationCenter Shared => SharedCenter.Value;

    public event Action<LocalNotificationIntent>? NotificationReceived;

    /// <summary>What happened, oldest first: "Send:10000", "Update:10000", "Shown:10000", "Recorded:10000", "Cancel:10000".</summary>
    public IReadOnlyList<string> History
    {
        get
        {
            lock (_gate)
            {
                // A copy, so a caller can walk it while other threads add to the history.
                return _history.ToArray();
            }
        }
    }

    /// <summary>Whether the last notification could not reach the desktop's service.</summary>
    public bool ServiceUnavailable { get; private set; }

    public IReadOnlyDictionary<string, NotificationChannel> Channels
    {
        get
        {
            lock (_gate)
            {
                return new Dictionary<string, NotificationChannel>(_channels);
            }
        }
    }

    /// <summary>The request scheduled or shown under an id, or null.</summary>
    public LocalNotificationRequest? Find(int id)
    {
        lock (_gate)
        {
            return _entries.TryGetValue(id, out var entry) ? entry.Request : null;
        }
    }

    public void RegisterChannel(NotificationChannel channel)
    {
        lock (_gate)
        {
            _channels[channel.Id] = channel;
        }
    }

    // A desktop program is not started from a notification.
    public LocalNotificationIntent? GetLastIntent() => null;

    public LocalNotificationStatus CheckStatus(int id)
    {
        lock (_gate)
        {
            // Unknown covers ids that were not sent and ids that were cancelled. An entry in the
            // middle of being posted still reads as Scheduled.
            return _entries.TryGetValue(id, out var entry) ? entry.Status : LocalNotificationStatus.Unknown;
        }
    }

    public void Send(LocalNotificationRequest notification, string channelId, int id)
    {
        ArgumentNullException.ThrowIfNull(notification);
        Entry? replaced;
        lock (_gate)
        {
            // The channel has to be registered first; the check comes before any change, so a
            // refused call leaves the schedule as it was.
            if (!_channels.ContainsKey(channelId))
            {
                throw new InvalidOperationException("The notification channel \"" + channelId + "\" is not registered.");
            }

            // The old entry under this id is fetched before it is overwritten, so that its
            // notification can be taken off the screen.
            _entries.TryGetValue(id, out replaced);
            _entries[id] = new Entry(notification, channelId);
            _history.Add("Send:" + id);
        }

        // Does nothing when the old entry is still being posted, as it has no bus id yet; Show
        // then finds it replaced and closes it.
        CloseShown(replaced);
    }

    public void Update(LocalNotificationRequest notification, string channelId, int id)
    {
        ArgumentNullException.ThrowIfNull(notification);
        lock (_gate)
        {
            // Only a notification that is still waiting can be changed; an unknown or delivered id
            // throws. The new Entry starts with Posting false, so it gets its own turn even if the
            // old one was just being posted.
            if (!_entries.TryGetValue(id, out var entry) || entry.Status != LocalNotificationStatus.Scheduled)
            {
                throw new InvalidOperationException("No notification is scheduled under " + id + ".");
            }

            _entries[id] = new Entry(notification, channelId);
            _history.Add("Update:" + id);
        }
    }

    public void Cancel(int id)
    {
        Entry? removed;
        lock (_gate)
        {
            // An unknown id is ignored and leaves no line in the history.
            if (!_entries.Remove(id, out removed))
            {
                return;
            }

            _history.Add("Cancel:" + id);
        }

        CloseShown(removed);
    }

    public void CancelAllDisplayed()
    {
        List<Entry> shown;
        lock (_gate)
        {
            shown = new List<Entry>();
            // Walks a copy, as the loop removes from the dictionary. Entries still waiting are
            // left in the schedule.
            foreach (var (id, entry) in _entries.ToArray())
            {
                if (entry.Status == LocalNotificationStatus.Delivered)
                {
                    _entries.Remove(id);
                    shown.Add(entry);
                    _history.Add("Cancel:" + id);
                }
            }
        }

        foreach (var entry in shown)
        {
            CloseShown(entry);
        }
    }

    /// <summary>Shows every notification whose time has come.</summary>
    public void Poll() => Poll(_utcNow());

    public void Poll(DateTime nowUtc)
    {
        List<(int Id, Entry Entry)> due;
        lock (_gate)
        {
            // Due means at or before the given time, earliest first. At 12:00, entries for 11:59
            // and 11:58 are shown as 11:58, 11:59, and one for 12:01 waits.
            due = _entries.Where(e => e.Value.Status == LocalNotificationStatus.Scheduled && !e.Value.Posting && e.Value.Request.FireTimeUtc <= nowUtc)
                .OrderBy(e => e.Value.Request.FireTimeUtc).Select(e => (e.Key, e.Value)).ToList();
            foreach (var (_, entry) in due)
            {
                // Set under the same lock as the selection, so that a second Poll on another
                // thread cannot claim the same entry.
                entry.Posting = true;
            }
        }

        foreach (var (id, entry) in due)
        {
            Show(id, entry);
        }
    }

    public void Dispose()
    {
        // Stops the checks by timer. The schedule stays, and Poll can still be called by hand.
        _timer?.Dispose();
    }

    private void Show(int id, Entry entry)
    {
        // Called without the lock, so the entry may be cancelled or replaced meanwhile. A null id
        // means the desktop service did not take the notification.
        var busId = _bus.Notify(entry.Request.Title, entry.Request.Text, out var failure);
        bool stillWanted;
        lock (_gate)
        {
            // Comparing the id is not enough: Send or Update may have put a new Entry under the
            // same number.
            stillWanted = _entries.TryGetValue(id, out var current) && ReferenceEquals(current, entry);
            if (stillWanted)
            {
                // Also set when the service failed. The entry then has no bus id and is listed as
                // "Recorded", and it is not tried again.
                entry.Status = LocalNotificationStatus.Delivered;
                entry.BusId = busId;
                _history.Add((busId == null ? "Recorded:" : "Shown:") + id);
            }

            ServiceUnavailable = busId == null;
        }

        if (busId == null && !_unavailableLogged)
        {
            _unavailableLogged = true;
            PlatformLog.Warning("Desktop notifications are not available (" + failure + "); local notifications are recorded only.");
        }

        if (!stillWanted)
        {
            // Cancelled or replaced while it was being shown.
            if (busId is { } shown)
            {
                _bus.Close(shown);
            }

            return;
        }

        try
        {
            // Raised for recorded notifications as well as shown ones, on the thread that called
            // Poll, which for the timer is a pool thread. The catch lets the remaining due
            // notifications go on after a failing handler.
            NotificationReceived?.Invoke(new LocalNotificationIntent(id, entry.Request.Title, entry.Request.Text, entry.Channel));
        }
        catch (Exception e)
        {
            PlatformLog.Error("A notification handler failed: " + e.Message);
        }
    }

    private void CloseShown(Entry? entry)
    {
        // Nothing is closed for a null entry, one still waiting, or one that was delivered without
        // reaching the desktop.
        if (entry is { Status: LocalNotificationStatus.Delivered, BusId: { } busId })
        {
            _bus.Close(busId);
        }
    }

    private sealed class Entry(LocalNotificationRequest request, string channel)
    {
        public LocalNotificationRequest Request { get; } = request;

        public string Channel { get; } = channel;

        public LocalNotificationStatus Status { get; set; } = LocalNotificationStatus.Scheduled;

        /// <summary>
        /// Marks an entry as claimed by a Poll. It is not reset, so an Entry is posted at most
        /// once.
        /// </summary>
        public bool Posting { get; set; }

        /// <summary>
        /// The desktop's number for the shown notification, needed to close it; null until shown,
        /// or when the service failed.
        /// </summary>
        public uint? BusId { get; set; }
    }
}
