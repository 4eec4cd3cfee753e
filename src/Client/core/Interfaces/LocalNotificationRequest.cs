namespace Orbis.Notification;

/// <summary>A local notification as handed to the platform: texts, icons and the time (UTC) it is shown.</summary>
public sealed record LocalNotificationRequest(string Title, string Text, DateTime FireTimeUtc, string SmallIcon, string LargeIcon, bool BigTextStyle);
