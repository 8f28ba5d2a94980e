namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of asking whether to show the e-mail consent prompt.</summary>
public enum ShowOptInConsentError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
}
