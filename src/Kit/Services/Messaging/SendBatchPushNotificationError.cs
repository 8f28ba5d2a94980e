namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of a batch of push notifications as a whole.</summary>
public enum SendBatchPushNotificationError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
}
