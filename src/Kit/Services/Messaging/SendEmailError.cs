namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of sending one e-mail.</summary>
public enum SendEmailError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
}
