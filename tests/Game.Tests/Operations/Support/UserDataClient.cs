using System.Diagnostics;
using Platform.Hosting;
using Quorvel.Core.EngineUtil;
using Quorvel.Core.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using ServiceFake;

namespace Game.Tests.Operations.Support;

/// <summary>The kit's service client against the loopback fake, signed in as a player, its replies coming back on the scene's engine thread.</summary>
internal sealed class UserDataClient : IDisposable
{
    public const string AppId = "tavrin-test";

    // A guard against a hang, far beyond the service time-out; not a speed check.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(40);

    public UserDataClient(FakeServer fake, long playerId = 4242)
    {
        Dispatcher = new EngineThreadDispatcher();
        WebClient = new EngineWebClient(new NetSettings.Builder().Build(), Dispatcher);
        var settings = new ServicesSettings.Builder { QuorvelAppId = AppId, QuorvelServiceUrl = fake.Url("/"), ThreadDispatcher = Dispatcher }.Build();
        Client = new ServiceClient(WebClient, settings, new Quorvel.Core.Platform.DeviceInfoDefault());
        var session = new ServiceSession(null, new Yelmid(playerId), Snid.YelmisGameAccount,
            new Snuid(playerId.ToString(System.Globalization.CultureInfo.InvariantCulture)), null);
        session.SetPlayerId(new Pid(playerId));
        session.SetToken("user-token", DateTime.UtcNow.AddHours(1));
        Client.SetSession(session);
    }

    public EngineThreadDispatcher Dispatcher { get; }

    public EngineWebClient WebClient { get; }

    public ServiceClient Client { get; }

    /// <summary>Steps the host until the condition holds, in real time, as replies arrive.</summary>
    public static void StepUntil(HeadlessHost host, Func<bool> condition)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            if (clock.Elapsed > Guard) throw new TimeoutException($"Nothing came within {Guard}.");
            host.Step(1 / 60.0);
            Thread.Sleep(1);
        }
    }

    public void Dispose()
    {
        Client.Dispose();
        WebClient.Dispose();
        Dispatcher.Dispose();
    }
}
