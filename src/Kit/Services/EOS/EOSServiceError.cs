namespace Quorvel.Drak.Services.EOS;

/// <summary>Service-level failures of the experiment client; wire texts are the names in upper case with underscores.</summary>
public enum EOSServiceError
{
    Unknown = -1,
    ImplementationError = -2,
    PathNotFound = -100,
    InvalidAuthorization = -101,
    InvalidContentType = -102,
    InvalidPayloadAssign = -103,
    SnidAndUserIdNotFound = -104,
    YelmidNotFound = -105,
    InvalidPayloadAssignMulti = -106,
    InvalidMessagePayload = -107,
    ExperimentAssignmentFailure = -108,
    ClientTimeout = -109,
    InternalError = -110,
    LookupErrorClientidGroups = -111,
    LookupInvalidClientidGroups = -112,
    LookupErrorAttributeDefinitions = -113,
    BadGateway = -114,
    UnexpectedResult = -115,
    MaxRequestBodySizeExceeded = -116,
    InvalidPayload = -117,
}
