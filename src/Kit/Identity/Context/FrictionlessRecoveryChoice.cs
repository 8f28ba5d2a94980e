namespace Quorvel.Authentication;

/// <summary>The frictionless-recovery handler's answer.</summary>
public enum FrictionlessRecoveryChoice
{
    RecoverOrCreateAttached = 0,
    Cancel = 1,
}
