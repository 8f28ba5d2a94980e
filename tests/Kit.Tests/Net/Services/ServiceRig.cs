using System.Diagnostics;
using Kit.Tests.Net.Device;
using Platform.Hosting;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;
using Quorvel.Core.Platform;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using ServiceFake;

namespace Kit.Tests.Net.Services;

/// <summary>
/// The service client as the game runs it: a headless engine stepped by the test thread (so the test
/// thread is the engine thread), the engine-thread dispatcher behind the service time-out, the engine web
/// client, and the loopback fake as the maker's services.
/// </summary>
internal sealed class ServiceRig : IDisposable
{
    public const string AppId = "tavrin-test";

    // A guard against a hang, far beyond any time-out a test sets; not a speed check.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(40);

    public ServiceRig(FakeServer fake, Action<ServicesSettings.Builder>? configure = null, NetSettings? net = null)
    {
        EngineTaskUtil.Cleanup();
        Fake = fake;
        EngineThreadId = Environment.CurrentManagedThreadId;
        Dispatcher = new EngineThreadDispatcher(Host.Scene);
        WebClient = new EngineWebClient(net ?? new NetSettings.Builder().Build(), Dispatcher);
        var builder = new ServicesSettings.Builder
        {
            QuorvelAppId = AppId,
            QuorvelServiceUrl = fake.Url("/"),
            ThreadDispatcher = Dispatcher,
        };
        configure?.Invoke(builder);
        Settings = builder.Build();
        var device = new ScriptedDeviceInfo().Answer(nameof(DeviceInfoBase.ClientId), ClientId.AndroidPhone);
        Client = new ServiceClient(WebClient, Settings, new DeviceInfoCacheDecorator(device, prePopulateCache: false));
    }

    public FakeServer Fake { get; }

    public HeadlessHost Host { get; } = new();

    public EngineThreadDispatcher Dispatcher { get; }

    public EngineWebClient WebClient { get; }

    public ServicesSettings Settings { get; }

    public ServiceClient Client { get; }

    public int EngineThreadId { get; }

    public static ServiceSession SignedIn(string token = "tok-123", long id = 4242)
    {
        var session = new ServiceSession(null, new Yelmid(id), Snid.YelmisGameAccount, new Snuid(id.ToString(System.Globalization.CultureInfo.InvariantCulture)), null);
        session.SetPlayerId(new Pid(id));
        session.SetToken(token, DateTime.UtcNow.AddHours(1));
        return session;
    }

    /// <summary>Steps frames until the task ends; the result, and the thread its continuation ran on.</summary>
    public (T Result, int ThreadId) Run<T>(Task<T> task)
    {
        var thread = -1;
        var observed = task.ContinueWith(
            t =>
            {
                thread = Environment.CurrentManagedThreadId;
                return t;
            },
            TaskContinuationOptions.ExecuteSynchronously);
        Pump(observed);
        return (observed.Result.Result, thread);
    }

    public T Await<T>(Task<T> task) => Run(task).Result;

    /// <summary>The result of a task that must already have ended (a refused precondition, a stub's answer).</summary>
    public static T Done<T>(Task<T> task)
    {
        Assert.True(task.IsCompleted, "the task should have ended at once");
        return task.GetAwaiter().GetResult();
    }

    public void Pump(Task task)
    {
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (clock.Elapsed > Guard) throw new TimeoutException($"The task did not end within {Guard}.");
            Host.Step(1 / 60.0);
            Thread.Sleep(1);
        }
    }

    /// <summary>Steps frames for a while in real time, so late answers have their chance to arrive.</summary>
    public void PumpFor(TimeSpan span)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < span)
        {
            Host.Step(1 / 60.0);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Client.Dispose();
        WebClient.Dispose();
        Dispatcher.Dispose();
        EngineTaskUtil.Cleanup();
    }
}
