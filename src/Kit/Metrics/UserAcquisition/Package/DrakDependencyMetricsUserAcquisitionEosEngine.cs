using Quorvel.Core.Platform;
using Quorvel.Drak.Services.EOS;
using Quorvel.Metrics.UserAcquisition.Engine;

namespace Quorvel.Metrics.UserAcquisition.EOS.Engine;

/// <summary>
/// The experiment-backed adapters. Registered after the attribution package, they replace its empty
/// adapters, so the tracker asks for the provider toggle before it starts.
/// </summary>
public sealed class DrakDependencyMetricsUserAcquisitionEosEngine
    : Core.Drak.Dependency<DrakDependencyMetricsUserAcquisitionEngine, DrakDependencyServicesEos>
{
    private static readonly Core.Drak.Factory<SKAdConversionValueAdapterBase?> ConversionAdapterFactory = initializer =>
        new SKAdConversionValueAdapter(initializer.Get<EOSServiceBase>(), initializer.Get<DeviceInfoBase>());

    private static readonly Core.Drak.Factory<IMMPToggleConfigAdapterBase?> ToggleAdapterFactory = initializer =>
        new MMPToggleConfigAdapter(initializer.Get<EOSServiceBase>(), EOSEnvironment.Production);

    public override void Init(Core.Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(ConversionAdapterFactory);
        builder.SetFactory(ToggleAdapterFactory);
    }
}
