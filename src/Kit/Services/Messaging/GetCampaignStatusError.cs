namespace Quorvel.Drak.Services.Messaging;

/// <summary>Failures of reading campaign states.</summary>
public enum GetCampaignStatusError
{
    Unknown = -1,
    PreconditionFailure = -2,
    InternalError = -3,
}
