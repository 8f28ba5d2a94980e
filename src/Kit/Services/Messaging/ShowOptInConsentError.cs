namespace Quorvel.Drak.Services.Messaging;

// PLACEHOLDER until the messaging client lands.
public enum ShowOptInConsentError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
}
