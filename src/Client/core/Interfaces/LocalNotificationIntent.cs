namespace Orbis.Notification;

/// <summary>A notification the platform reports: shown while running, or the one the application was opened from.</summary>
public sealed record LocalNotificationIntent(int Id, string Title, string Text, string Channel);
