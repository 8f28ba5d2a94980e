namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of reading the e-mail contact.</summary>
public enum GetEmailContactError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
}
