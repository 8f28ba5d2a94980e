namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of sending one app-to-user message.</summary>
public enum SendA2UError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
}
