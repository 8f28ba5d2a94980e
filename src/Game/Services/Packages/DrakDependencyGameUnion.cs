/*
 * Groups four kit packages that DrakDependencyGame registers last, after the sets whose features
 * the attribution ones join.
 */
using Quorvel.Core;
using Quorvel.Drak.Services.Messaging;
using Quorvel.Metrics.UserAcquisition.Analytics.Engine;
using Quorvel.Metrics.UserAcquisition.Authentication.Engine;
using Quorvel.Metrics.UserAcquisition.EOS.Engine;

namespace Vantrel.Core.Packages;

/// <summary>Messaging and the packages that join attribution to analytics, sign-in and experiments.</summary>
public sealed class DrakDependencyGameUnion : Drak.Dependency<
    DrakDependencyServicesMessaging, DrakDependencyMetricsUserAcquisitionAnalyticsEngine, DrakDependencyMetricsUserAcquisitionAuthenticationEngine,
    DrakDependencyMetricsUserAcquisitionEosEngine>
{
    /// <summary>
    /// Empty because the type arguments do the work; their order is the order of registration.
    /// </summary>
    public override void Init(Drak.Builder builder)
    {
    }
}
