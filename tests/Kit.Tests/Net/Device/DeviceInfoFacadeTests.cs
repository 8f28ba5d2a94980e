/*
 * Checks the static DeviceInfo facade, the builder that supplies its instance, and the container
 * registration that replaces that instance. The facade's state is process-wide, so the class joins
 * the shared-state collection. xUnit builds a new object for each test, so the Reset calls in the
 * constructor and in Dispose run around every test and keep one test's instance from reaching the
 * next.
 */
using Kit.Tests.Core;
using Quorvel.Core;
using Quorvel.Core.Platform;
using Quorvel.Core.Util;

namespace Kit.Tests.Net.Device;

[Collection(ProcessWideStateCollection.Name)]
public sealed class DeviceInfoFacadeTests : IDisposable
{
    public DeviceInfoFacadeTests() => DeviceInfo.Reset();

    public void Dispose() => DeviceInfo.Reset();

    [Fact]
    public void Custom_instance_answers_every_static_value()
    {
        var custom = new DeviceInfoCacheDecorator(
            new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.CarrierName), "Carrier").Answer(nameof(DeviceInfoBase.ScreenWidth), 640),
            prePopulateCache: false);
        DeviceInfo.InitializeWithCustomImplementation(custom);
        Assert.Same(custom, DeviceInfo.Instance);
        Assert.Equal("Carrier", DeviceInfo.CarrierName);
        Assert.Equal(640, DeviceInfo.ScreenWidth);
        Assert.Equal(640, DeviceInfo.CacheScreenWidth());

        // Null is ignored rather than treated as a reset, so the custom instance stays in place.
        DeviceInfo.InitializeWithCustomImplementation(null);
        Assert.Same(custom, DeviceInfo.Instance);
    }

    [Fact]
    public void Without_an_instance_the_builder_makes_the_caching_desktop_one()
    {
        var instance = Assert.IsType<DeviceInfoCacheDecorator>(DeviceInfo.Instance);
        Assert.IsType<DeviceInfoEngineDesktop>(instance.BaseInstance);
        // Repeated reads give the one stored instance, whereas CreateDefault builds another
        // without storing it.
        Assert.Same(instance, DeviceInfo.Instance);
        Assert.NotSame(instance, DeviceInfo.CreateDefault());
    }

    [Fact]
    public void Missing_platform_class_gives_the_default()
    {
        Assert.IsType<DeviceInfoDefault>(DeviceInfoBuilder.ReflectPlatformDeviceInfo(DeviceInfoBuilder.AndroidClassName));
        Assert.IsType<DeviceInfoEngineDesktop>(DeviceInfoBuilder.ReflectPlatformDeviceInfo(DeviceInfoBuilder.DesktopClassName));
    }

    [Fact]
    public void Failing_start_up_hook_still_gives_the_instance()
    {
        // An exception that escaped BuildCaching would fail the test here. The wrapped object must
        // also be the failing one, not a substitute.
        var cache = Assert.IsType<DeviceInfoCacheDecorator>(new DeviceInfoBuilder().BuildCaching(new ThrowingInitialize()));
        Assert.IsType<ThrowingInitialize>(cache.BaseInstance);
    }

    [Fact]
    public void Container_and_facade_share_one_instance()
    {
        // Read before the container exists, so that a facade instance is already there to be
        // replaced.
        var before = DeviceInfo.Instance;
        var builder = new Drak.Builder(new DrakSettings("app", "1.0"));
        builder.Register<DrakDependencyCorePlatform>();
        var drak = builder.Build(validateDependencyUnions: false);

        var shared = drak.Get<DeviceInfoBase>();
        Assert.IsType<DeviceInfoCacheDecorator>(shared);
        Assert.NotSame(before, shared);
        Assert.Same(shared, DeviceInfo.Instance);
        Assert.Same(shared, DeviceInformation.Get(drak).BaseInstance);
        Assert.Same(drak.Get<DeviceInformation>(), DeviceInformation.Get(drak));

        // Without a container the result is a separate DeviceInformation, but it still wraps the
        // facade's current instance, which is now the container's.
        var loose = DeviceInformation.Get(null);
        Assert.NotSame(drak.Get<DeviceInformation>(), loose);
        Assert.Same(shared, loose.BaseInstance);
    }

    [Fact]
    public void Tablet_override_always_reads_as_no_value()
    {
        // The setter accepts the value without throwing, yet the getter still gives null, on the
        // facade and on DeviceInformation alike.
        DeviceInfo.OverrideIsTablet = true;
        Assert.Null(DeviceInfo.OverrideIsTablet);
        var information = new DeviceInformation(new DeviceInfoDefault()) { OverrideIsTablet = true };
        Assert.Null(information.OverrideIsTablet);
        Assert.Equal(FormFactor.NoValue, DeviceInfo.CacheInstance.FormFactor);
        Assert.Equal(ClientId.Unknown, DeviceInfo.CacheInstance.ClientId);
    }

    private sealed class ThrowingInitialize : DeviceInfoWrapper
    {
        public ThrowingInitialize()
            : base(new DeviceInfoDefault())
        {
        }

        public override void Initialize() => throw new InvalidOperationException("start-up failed");
    }
}
