using Kit.Tests.Net.Services;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Log;
using ServiceFake;
using ServiceFake.Log;

namespace Kit.Tests.Services.Log;

/// <summary>
/// The HTTP log service as the kit runs it: the service rig's engine, web client and service client (behind
/// a <see cref="ScriptedLogClient"/>), the fake's log routes, and a recording queue storage.
/// </summary>
internal sealed class LogRig : IDisposable
{
    public static readonly int Snid = (int)Quorvel.Core.Util.Snid.YelmisGameAccount;
    public static readonly int Client = ClientId.AndroidPhone;

    public LogRig(FakeServer fake)
    {
        Fake = fake;
        fake.ClearRequests();
        Routes = FakeLogService.AddTo(fake, ServiceRig.AppId, Snid, Client);
        Service = new ServiceRig(fake, settings => settings.ServiceTimeoutTimeSpan = TimeSpan.FromSeconds(5));
        Client_ = new ScriptedLogClient(Service.Client);
        Log = new LogService(Client_, Service.Settings, new FixedDeviceInfo(), QueueStorage);
    }

    public FakeServer Fake { get; }

    public FakeLogService Routes { get; }

    public ServiceRig Service { get; }

    public ScriptedLogClient Client_ { get; }

    public RecordingJobStorage QueueStorage { get; } = new();

    public LogService Log { get; }

    public void SignIn() => Service.Client.SetSession(ServiceRig.SignedIn());

    public T Await<T>(Task<T> task) => Service.Await(task);

    /// <summary>Steps frames until the condition holds (checked on this, the engine thread).</summary>
    public void PumpUntil(Func<bool> condition)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!condition())
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the condition never held");
            Service.Host.Step(1 / 60.0);
            Thread.Sleep(1);
        }
    }

    public RecordedRequest Last(string path) => Fake.RequestsTo("POST", path).Last();

    public int RequestsTo(string path) => Fake.RequestsTo("POST", path).Count;

    public void Dispose()
    {
        Log.Dispose();
        Service.Dispose();
    }

    public static Dictionary<string, object?> Fields(params (string Key, object? Value)[] fields) =>
        fields.ToDictionary(field => field.Key, field => field.Value);
}
