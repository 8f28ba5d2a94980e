namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of saving a push contact.</summary>
public enum SavePushNotificationContactError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
    ResourceNotFound = -407,
}
