namespace Platform.Push;

/// <summary>What the game asks of the push-notification service's client library.</summary>
public interface IPushNotifications
{
    /// <summary>Raised whenever the device's push subscription changes (on the engine thread).</summary>
    event Action<PushSubscriptionState>? SubscriptionChanged;

    /// <summary>Decides, for a notification arriving while the app is in front, whether it is shown; none shows every one.</summary>
    Func<PushNotification, bool>? ForegroundWillDisplay { get; set; }

    void Initialize(string appId);

    void ClearAllNotifications();

    void RequestPermission();

    void SendTag(string key, string value);

    void DeleteTag(string key);

    void SetExternalUserId(string userId);
}
