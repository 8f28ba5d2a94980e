namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of a batch of e-mails as a whole.</summary>
public enum SendBatchEmailError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
}
