namespace Platform.Push;

/// <summary>One notification the service delivers.</summary>
public sealed record PushNotification(string NotificationId, string? Title, string? Body);
