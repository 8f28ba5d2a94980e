using System.Diagnostics;
using Platform.Hosting;
using Quorvel.Core.Net;
using Quorvel.Core.Net.EngineWebRequestImplementation;
using Quorvel.Core.Tasks;
using Quorvel.Core.Util;

namespace Kit.Tests.Net.EngineWeb;

/// <summary>
/// A headless engine whose frames the test thread steps, so the test thread is the engine thread; and an
/// engine web client on it. Requests are pumped frame by frame in real time until they end.
/// </summary>
internal sealed class EngineRig : IDisposable
{
    // A guard against a hang, far beyond any time-out a test sets; not a speed check.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(40);

    public EngineRig(NetSettings? settings = null)
    {
        EngineTaskUtil.Cleanup();
        EngineThreadId = Environment.CurrentManagedThreadId;
        Client = new EngineWebClient(settings ?? new NetSettings.Builder().Build(), Dispatcher);
    }

    public HeadlessHost Host { get; } = new();

    public ImmediateThreadDispatcher Dispatcher { get; } = new();

    public EngineWebClient Client { get; }

    public int EngineThreadId { get; }

    public EngineWebRequest Request(WebMethod method, string url, byte[]? body = null) =>
        (EngineWebRequest)Client.CreateRequest(method, url, body)!;

    public T Pump<T>(Task<T> task)
    {
        var clock = Stopwatch.StartNew();
        while (!task.IsCompleted)
        {
            if (clock.Elapsed > Guard) throw new TimeoutException($"The task did not end within {Guard}.");
            Host.Step(1 / 60.0);
            Thread.Sleep(1);
        }

        return task.Result;
    }

    /// <summary>Sends and pumps; also says on which thread the send's continuation ran.</summary>
    public (WebResult Result, int ThreadId, TimeSpan Elapsed) Run(WebRequestBase request)
    {
        var thread = -1;
        var clock = Stopwatch.StartNew();
        var sent = request.Send();
        var observed = sent.ContinueWith(t => { thread = Environment.CurrentManagedThreadId; return t.Result; }, TaskContinuationOptions.ExecuteSynchronously);
        var result = Pump(observed);
        return (result, thread, clock.Elapsed);
    }

    public void Dispose()
    {
        Client.Dispose();
        EngineTaskUtil.Cleanup();
        Dispatcher.Dispose();
    }
}
