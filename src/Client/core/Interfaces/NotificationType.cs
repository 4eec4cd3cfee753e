/*
 * Tells notification providers apart through INotification.type; an unset value reads as
 * OneSignal.
 */
namespace Orbis.Notification;

public enum NotificationType
{
    OneSignal = 0,
    Local = 1,
}
