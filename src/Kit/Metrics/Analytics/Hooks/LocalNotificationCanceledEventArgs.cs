/*
 * Carries the template name and id of a canceled notification; either may be null, and neither can
 * change after construction.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>A local notification was canceled.</summary>
public sealed class LocalNotificationCanceledEventArgs : HooksBaseEventArgs
{
    public LocalNotificationCanceledEventArgs(string? templateName, string? notificationId)
    {
        TemplateName = templateName;
        NotificationId = notificationId;
    }

    public string? TemplateName { get; }

    public string? NotificationId { get; }
}
