namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of recording a consent back-off.</summary>
public enum SetConsentBackoffError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
}
