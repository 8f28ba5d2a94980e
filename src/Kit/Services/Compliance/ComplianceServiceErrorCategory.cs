namespace Quorvel.Drak.Services.Compliance;

/// <summary>What kind of failure a compliance error is.</summary>
public enum ComplianceServiceErrorCategory
{
    Unknown = 0,
    Precondition = 1,
    PlayerDeleted = 2,
}
