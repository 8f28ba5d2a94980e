/*
 * Gives the reason for one experiment's failure inside LogEventsResult; EOSServiceUtils.GetError
 * accepts names or signed numbers, so both must stay stable.
 */
namespace Quorvel.Drak.Services.EOS;

/// <summary>Why one event of an events reply was not logged.</summary>
public enum LogEventError
{
    Unknown = -1,
    InternalError = -2,
    /// <summary>
    /// The code "-3" parses to this member, but to ChannelAssignmentFailure in AssignmentError.
    /// </summary>
    ExperimentDoesNotExist = -3,
    PlatformNotFound = -4,
    ConfigurationNotFound = -5,
    NoEventType = -6,
    InvalidAssignEvent = -7,
    InvalidEventPayload = -8,
    InvalidEventPayloadExperiment = -9,
    InvalidEventPayloadEnvironment = -10,
    InvalidEventPayloadMac = -11,
    MissingEventPayload = -12,
    InvalidTrackingId = -13,
    InvalidPayloadEvents = -14,
    InvalidPayloadLogMulti = -15,
}
