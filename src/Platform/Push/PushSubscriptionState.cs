namespace Platform.Push;

/// <summary>The device's push subscription as the service reports it.</summary>
public sealed record PushSubscriptionState(bool OptedIn, string? SubscriptionId);
