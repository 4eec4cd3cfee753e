/*
 * Permission state carried by PushSubscriptionState; the default NotDetermined stays distinct from
 * a refusal, Denied.
 */
namespace Orbis.Notification;

public enum PushPermission
{
    NotDetermined = 0,
    Denied = 1,
    Authorized = 2,
}
