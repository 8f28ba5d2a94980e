namespace Quorvel.Drak.Services.Messaging;

/// <summary>Which push service a device token belongs to.</summary>
public enum PushNotificationPlatform
{
    Unknown = 0,
    Adm = 1,
    Apns = 2,
    ApnsSandbox = 3,
    Gcm = 4,
}
