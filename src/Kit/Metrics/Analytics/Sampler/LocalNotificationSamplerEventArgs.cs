/*
 * Lets a subscriber judge a notification report by its template; the name may be null, and only
 * the inherited answer can change.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>Asked before the LocalNotification report is made.</summary>
public sealed class LocalNotificationSamplerEventArgs : SamplerBaseEventArgs
{
    public LocalNotificationSamplerEventArgs(bool tracked, string? templateName)
        : base(tracked)
    {
        TemplateName = templateName;
    }

    public string? TemplateName { get; }
}
