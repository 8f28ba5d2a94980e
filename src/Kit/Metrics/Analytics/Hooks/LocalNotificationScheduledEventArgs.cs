/*
 * Carries a scheduled notification's template name, id and delivery time to subscribers.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>A local notification was scheduled.</summary>
public sealed class LocalNotificationScheduledEventArgs : HooksBaseEventArgs
{
    public LocalNotificationScheduledEventArgs(string? templateName, string? notificationId, DateTime utcDeliveryTime)
    {
        TemplateName = templateName;
        NotificationId = notificationId;
        UtcDeliveryTime = utcDeliveryTime;
    }

    public string? TemplateName { get; }

    public string? NotificationId { get; }

    /// <summary>
    /// Stored without conversion or a check of its Kind, so the caller must pass UTC.
    /// </summary>
    public DateTime UtcDeliveryTime { get; }
}
