namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of the in-app message operations.</summary>
public enum IamApiError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
}
