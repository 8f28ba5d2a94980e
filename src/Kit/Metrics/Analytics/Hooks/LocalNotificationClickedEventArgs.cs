/*
 * Carries the template name and id of a clicked notification; either may be null, and neither can
 * change after construction.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>A local notification was clicked.</summary>
public sealed class LocalNotificationClickedEventArgs : HooksBaseEventArgs
{
    public LocalNotificationClickedEventArgs(string? templateName, string? notificationId)
    {
        TemplateName = templateName;
        NotificationId = notificationId;
    }

    public string? TemplateName { get; }

    public string? NotificationId { get; }
}
