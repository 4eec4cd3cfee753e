/*
 * Carries one local notification's id, texts and time into INotification.PostNotification; the
 * constructor checks nothing and the fields stay writable afterwards.
 */
namespace Orbis.Notification;

/// <summary>One local-notification request.</summary>
public class CustomNotification
{
    public CustomNotification(LocalNotificationId id, string title, string message, DateTime fireTime)
    {
        Id = id;
        Title = title;
        Message = message;
        FireTime = fireTime;
    }

    public string Title;
    public string Message;
    public DateTime FireTime;
    public LocalNotificationId Id;
}
