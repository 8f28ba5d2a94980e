namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of saving an e-mail contact.</summary>
public enum SaveEmailContactError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
}
