namespace Quorvel.Metrics.Analytics;

/// <summary>Asked before the PushNotification report is made.</summary>
public sealed class PushNotificationSamplerEventArgs : SamplerBaseEventArgs
{
    public PushNotificationSamplerEventArgs(bool tracked)
        : base(tracked)
    {
    }
}
