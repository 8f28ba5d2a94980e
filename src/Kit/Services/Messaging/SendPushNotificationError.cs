namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of sending one push notification.</summary>
public enum SendPushNotificationError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
    RequestThrottled = -4047,
}
