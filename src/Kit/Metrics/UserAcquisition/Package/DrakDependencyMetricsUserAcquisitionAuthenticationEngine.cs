using Quorvel.Authentication;
using Quorvel.Metrics.UserAcquisition.Engine;

namespace Quorvel.Metrics.UserAcquisition.Authentication.Engine;

/// <summary>Puts the sign-in bridge around the sign-in flow: every holder of the flow, the game's login included, gets the bridge.</summary>
public sealed class DrakDependencyMetricsUserAcquisitionAuthenticationEngine
    : Core.Drak.Dependency<DrakDependencyAuthentication, DrakDependencyMetricsUserAcquisitionEngine>
{
    private static readonly Core.Drak.Decorator<AuthenticationFlowBase> Bridge = (initializer, flow) =>
        new AuthenticationFlowUserAcquisitionBridge(flow, initializer.Get<UATrackerBase>());

    public override void Init(Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.AddDecorator(Bridge);
    }
}
