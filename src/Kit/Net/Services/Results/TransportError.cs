namespace Quorvel.Drak.Services.Common;

/// <summary>How a service call failed below the service's own answer; 1 is the one success value.</summary>
public enum TransportError
{
    None = 1,
    Unknown = -1,
    InternalError = -2,
    CouldNotSerializeRequest = -3,
    CouldNotDeserializeResponse = -4,
    Timeout = -5,
    PreconditionFailed = -6,
}
