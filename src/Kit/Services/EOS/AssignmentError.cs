/*
 * Gives a failed EOSAssignmentResult its reason; EOSServiceUtils.GetError matches a service code
 * to the exact member name, so renaming a member breaks that match.
 */
namespace Quorvel.Drak.Services.EOS;

/// <summary>Why one experiment of an assignment reply has no assignment.</summary>
public enum AssignmentError
{
    Unknown = -1,
    InternalError = -2,
    ChannelAssignmentFailure = -3,
    ChannelNotFound = -4,
    UnableToCreateChannelController = -5,
    ExperimentDoesNotExist = -6,
    RequiredAttributesUnavailable = -7,
    PlatformNotFound = -8,
    ConfigurationNotFound = -9,
    VariantAssignmentFailure = -10,
    VariantNotFound = -11,
    WekaRecommendationFailure = -12,
    UnableToGenerateEventPayloadMessage = -13,
    /// <summary>
    /// UNABLE_TO_GENERATE_EVENT_PAYLOAD_MAC converts to this spelling, so "MAC" here would not
    /// match.
    /// </summary>
    UnableToGenerateEventPayloadMac = -14,
}
