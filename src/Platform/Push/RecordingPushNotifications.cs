namespace Platform.Push;

/// <summary>
/// The desktop's push service: nothing arrives and nothing is shown; every call is kept as a line
/// ("initialize {app id}", "tag yelmid = 20000000001", ...), the latest <see cref="Capacity"/>. Tests raise
/// subscription changes and deliver notifications by hand. Safe from any thread.
/// </summary>
public sealed class RecordingPushNotifications : IPushNotifications
{
    public const int Capacity = 200;

    private readonly object gate = new();
    private readonly List<string> calls = [];

    public event Action<PushSubscriptionState>? SubscriptionChanged;

    public Func<PushNotification, bool>? ForegroundWillDisplay { get; set; }

    /// <summary>Every call so far, oldest first.</summary>
    public IReadOnlyList<string> Calls
    {
        get
        {
            lock (gate) return calls.ToArray();
        }
    }

    public void Initialize(string appId) => Record("initialize " + appId);

    public void ClearAllNotifications() => Record("clear notifications");

    public void RequestPermission() => Record("request permission");

    public void SendTag(string key, string value) => Record($"tag {key} = {value}");

    public void DeleteTag(string key) => Record("delete tag " + key);

    public void SetExternalUserId(string userId) => Record("external user id " + userId);

    /// <summary>Tells the subscribers that the subscription changed, as the service does.</summary>
    public void RaiseSubscriptionChanged(PushSubscriptionState state) => SubscriptionChanged?.Invoke(state);

    /// <summary>A notification arriving while the app is in front; true when it is shown.</summary>
    public bool Deliver(PushNotification notification)
    {
        ArgumentNullException.ThrowIfNull(notification);
        var shown = ForegroundWillDisplay?.Invoke(notification) ?? true;
        Record((shown ? "shown " : "suppressed ") + notification.NotificationId);
        return shown;
    }

    private void Record(string line)
    {
        lock (gate)
        {
            if (calls.Count == Capacity) calls.RemoveAt(0);
            calls.Add(line);
        }
    }
}
