namespace Quorvel.Authentication;

/// <summary>Which sign-in step a flow-step report is about.</summary>
public enum TrackFlowState
{
    Refresh = 0,
    Connect = 1,
    ConnectFrictionless = 2,
    CreateConfirm = 3,
    FrictionlessChoice = 4,
    Create = 5,
    RecoverWithCredentials = 6,
    AccountRecovery = 7,
    Logout = 8,
    Verify = 9,
}
