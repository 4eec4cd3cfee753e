namespace Orbis.Notification;

/// <summary>What the platform knows of a local-notification id.</summary>
public enum LocalNotificationStatus
{
    /// <summary>No notification is known for the id.</summary>
    Unknown = 0,

    /// <summary>The platform cannot tell.</summary>
    Unavailable = 1,

    Scheduled = 2,

    /// <summary>Shown in the tray (or, without a tray, handed over for showing).</summary>
    Delivered = 3,
}
