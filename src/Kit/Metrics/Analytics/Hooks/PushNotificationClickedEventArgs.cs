/*
 * Hands the send key of the clicked push notification to subscribers unchanged; null is accepted.
 */
namespace Quorvel.Metrics.Analytics;

/// <summary>A push notification was clicked.</summary>
public sealed class PushNotificationClickedEventArgs : HooksBaseEventArgs
{
    public PushNotificationClickedEventArgs(string? sendKey)
    {
        SendKey = sendKey;
    }

    public string? SendKey { get; }
}
