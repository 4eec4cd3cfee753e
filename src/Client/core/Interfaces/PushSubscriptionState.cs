namespace Orbis.Notification;

/// <summary>The push service's view of this device. The token is a credential: never logged.</summary>
public sealed record PushSubscriptionState(bool Subscribed, string? PushToken, bool HasPrompted, PushPermission Permission);
