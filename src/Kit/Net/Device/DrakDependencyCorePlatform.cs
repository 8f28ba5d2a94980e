namespace Quorvel.Core.Platform;

/// <summary>Device information in the container, shared with the static <see cref="DeviceInfo"/>.</summary>
public sealed class DrakDependencyCorePlatform : Drak.Dependency
{
    private static readonly Drak.Factory<DeviceInfoBase> DeviceInfoFactory = _ => new DeviceInfoBuilder().BuildCaching(null);

    // The facade takes the container's instance, so both ways of access read one object.
    private static readonly Drak.Decorator<DeviceInfoBase> ShareWithFacade = (_, deviceInfo) =>
    {
        DeviceInfo.InitializeWithCustomImplementation(deviceInfo);
        return deviceInfo;
    };

    private static readonly Drak.Factory<DeviceInformation> InformationFactory =
        initializer => new DeviceInformation(initializer.Get<DeviceInfoBase>());

    public override void Init(Drak.Builder builder)
    {
        ArgumentNullException.ThrowIfNull(builder);
        builder.SetFactory(DeviceInfoFactory);
        builder.AddDecorator(ShareWithFacade);
        builder.SetFactory(InformationFactory);
    }
}
