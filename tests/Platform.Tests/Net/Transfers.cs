/*
 * Helpers that build GET requests and block the test thread until a transfer ends. Run sends and
 * then waits, while WaitDone serves a request that was already sent; both come down to WaitUntil,
 * which polls a condition every 5 ms.
 */
using System.Diagnostics;
using Platform.Net;

namespace Platform.Tests.Net;

internal static class Transfers
{
    // A guard against a hang, far beyond any time-out a test sets; not a speed check.
    private static readonly TimeSpan Guard = TimeSpan.FromSeconds(30);

    public static WebRequest Get(string url, int timeout = 0) =>
        new(url, "GET") { DownloadHandler = new DownloadHandlerBuffer(), Timeout = timeout };

    public static WebRequest Run(this WebRequest request)
    {
        request.Send();
        return request.WaitDone();
    }

    public static WebRequest WaitDone(this WebRequest request)
    {
        WaitUntil(() => request.IsDone, "the request to finish");
        return request;
    }

    public static void WaitUntil(Func<bool> condition, string what)
    {
        var clock = Stopwatch.StartNew();
        while (!condition())
        {
            // Reached only while the condition is false, so a condition that already holds returns
            // at once.
            if (clock.Elapsed > Guard) throw new TimeoutException($"Waited {Guard} for {what}.");
            Thread.Sleep(5);
        }
    }
}
