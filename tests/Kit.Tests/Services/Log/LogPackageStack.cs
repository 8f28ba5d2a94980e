using Kit.Tests.Net.Services;
using Platform.Hosting;
using Platform.Storage;
using Quorvel.Core;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Net.Engine;
using Quorvel.Core.Platform;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Log;

namespace Kit.Tests.Services.Log;

/// <summary>
/// The remote log package as a program registers it, with its own settings, on a headless engine the
/// calling thread steps: the engine dispatcher, preferences and web client, the maker's services at
/// <c>serviceUrl</c> and the job files under <c>dataPath</c>. A test that moves the kit's clock
/// (<see cref="TimeUtil.OverrideDateTimeUtc"/>) moves the package's batch intervals and back-off with it.
/// </summary>
internal sealed class LogPackageStack : IDisposable
{
    public LogPackageStack(string serviceUrl, string dataPath, Func<BatchLogSettings>? settings = null)
    {
        EngineTaskUtil.Cleanup();
        StoredPreferences.SetSceneStore(Host.Scene, new MemoryPreferenceStore());
        var builder = new Drak.Builder(new DrakSettings(ServiceRig.AppId, "1.0"));
        builder.Register<DrakDependencyCoreUtilEngine>();
        builder.Register<DrakDependencyCoreNetEngine>();
        builder.Register<DrakDependencyServicesLog>();
        builder.SetFactory<DeviceInfoBase>(_ => new FixedDeviceInfo { DataPath = dataPath });
        builder.AddDecorator<ServicesSettings>((_, given) => new ServicesSettings.Builder(given) { QuorvelServiceUrl = serviceUrl, QuorvelAppId = ServiceRig.AppId }.Build());
        if (settings is not null)
        {
            builder.SetFactory(_ => settings());
        }

        Drak = builder.Build(validateDependencyUnions: false);
        Client = Drak.Get<ServiceClientBase>();
        Front = Drak.Get<BatchedLogService>();
        Front.OnCallDropped += (_, e) => Dropped.Add(e);
    }

    public HeadlessHost Host { get; } = new();

    public Drak Drak { get; }

    public ServiceClientBase Client { get; }

    public BatchedLogService Front { get; }

    public List<LogEntryDroppedEventArgs> Dropped { get; } = [];

    public void SignIn() => Client.SetSession(ServiceRig.SignedIn());

    /// <summary>One frame.</summary>
    public void Step()
    {
        Host.Step(1 / 60.0);
        Thread.Sleep(1);
    }

    public void Dispose()
    {
        Drak.Dispose();
        EngineTaskUtil.Cleanup();
        DeviceInfo.Reset();
    }
}
