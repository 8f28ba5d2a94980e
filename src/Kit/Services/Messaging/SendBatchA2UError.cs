namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of a batch of app-to-user messages as a whole.</summary>
public enum SendBatchA2UError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
}
