namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of reading or writing the e-mail opt-out status.</summary>
public enum OptInStatusError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
}
