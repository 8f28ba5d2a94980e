/*
 * Drives requests whose replies are oversized, unreadable or cut off, and checks that each one
 * ends with a definite result. The rig's client has a response bound of 1 MiB, and its success and
 * error events are collected as short strings so that a test can assert exactly one ending. Most
 * tests talk to the fake server shared through the class fixture, so each uses its own path to
 * keep request counts apart. The memory test also samples the process's working set on a second
 * thread.
 */
using System.Diagnostics;
using System.IO.Compression;
using Kit.Tests.Core;
using Quorvel.Core.Net;
using ServiceFake;

namespace Kit.Tests.Net.EngineWeb;

// Replies that once left a request pending for good, or took the process's memory: each must end the request
// with a result and its error event.
[Collection(ProcessWideStateCollection.Name)]
public sealed class EngineWebRequestEndingTests : IClassFixture<FakeServerFixture>, IDisposable
{
    /// <summary>
    /// Equals 1048576 bytes, the number that the error message in the first test must contain.
    /// </summary>
    private const long Bound = 1024 * 1024;

    // 128 MiB of zeros inflate from about 130 KB of gzip.
    private static readonly Lazy<byte[]> Inflating = new(() => GzipZeros(128L * 1024 * 1024));

    private readonly FakeServer fake;
    private readonly EngineRig rig = new(new NetSettings.Builder { MaxResponseBytes = Bound }.Build());
    private readonly List<string> events = [];

    public EngineWebRequestEndingTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        rig.Client.OnSuccess += (_, _) => events.Add("success");
        rig.Client.OnError += (_, args) => events.Add("error " + args.Result!.ErrorValue.ErrorType);
    }

    public void Dispose() => rig.Dispose();

    [Fact]
    public void A_reply_that_inflates_past_the_bound_ends_within_the_time_out_as_a_non_retried_UnknownError_in_little_memory()
    {
        // The packed body is far below the bound, so only a check on the inflated size can reject
        // it. Asking for Inflating.Value here also builds the body before the memory baseline is
        // taken.
        fake.Route("GET", "/inflating", FakeReply.Bytes(200, Inflating.Value, FakeReply.JsonType).WithHeader("Content-Encoding", "gzip"));
        var request = rig.Request(WebMethod.Get, fake.Url("/inflating"));
        request.TimeoutTimeSpan = TimeSpan.FromSeconds(15);
        // Clears garbage left by building the body and by earlier tests, so the baseline is not
        // inflated by it.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        var before = Process.GetCurrentProcess().WorkingSet64;
        using var sampler = new PeakSampler();

        var (result, _, elapsed) = rig.Run(request);

        Assert.False(result.IsSuccessful, "the inflated reply was kept whole");
        Assert.Equal(WebError.UnknownError, result.ErrorValue.ErrorType);
        Assert.False(result.IsRetryable);
        // Code -1011 is classed as UnknownError and is not among those repeated at once, which is
        // why the server sees a single request below.
        Assert.Equal("-1011,Reply larger than 1048576 bytes", result.ErrorInfo!.Message);
        Assert.Null(result.Response!.Text);
        Assert.InRange(elapsed, TimeSpan.Zero, TimeSpan.FromSeconds(15));
        Assert.Equal(["error UnknownError"], events);
        // The lower limit is open because the working set may shrink during the run. Keeping the
        // whole 128 MiB would break the 50 MiB limit on growth.
        Assert.InRange(sampler.Peak - before, long.MinValue, 50L * 1024 * 1024);
        Assert.Single(fake.RequestsTo("GET", "/inflating"));
    }

    [Fact]
    public void A_reply_within_the_bound_is_kept_whole()
    {
        // One byte per character gives exactly 1048576 bytes, so a reply of the bound's own size
        // is still accepted.
        var body = new string('a', (int)Bound);
        fake.Route("GET", "/at-bound", FakeReply.Text(200, body));

        var (result, _, _) = rig.Run(rig.Request(WebMethod.Get, fake.Url("/at-bound")));

        Assert.True(result.IsSuccessful, result.ErrorInfo?.Message);
        Assert.Equal(body, result.Response!.Text);
    }

    [Fact]
    public void A_mapping_that_throws_still_ends_the_request_with_its_message_and_the_error_event()
    {
        // Code and body alone would make this a success. Only reading the headers throws, which
        // puts the failure in the step that turns the proxy into a response.
        rig.Client.CreateEngineWebRequestProxy = () => new ScriptedProxy { Code = 200, Body = "{}", HeadersFailure = new InvalidOperationException("headers unreadable") };

        var (result, thread, _) = rig.Run(rig.Request(WebMethod.Get, "https://api.example.test/x"));

        Assert.Equal(WebError.UnknownError, result.ErrorValue.ErrorType);
        Assert.Equal("headers unreadable", result.ErrorInfo!.Message);
        Assert.IsType<InvalidOperationException>(result.ErrorInfo.Exception);
        Assert.False(result.IsRetryable);
        Assert.Equal(rig.EngineThreadId, thread);
        Assert.Equal(["error UnknownError"], events);
    }

    [Fact]
    public void A_reset_in_the_middle_of_the_body_is_repeated_at_once_and_the_next_answer_counts()
    {
        // The scripted reset answers the first request and the route answers the repeat, so the
        // envelope with n = 2 can only come from the second attempt.
        fake.Script("GET", "/reset-mid", FakeReply.ResetMidBody());
        fake.Route("GET", "/reset-mid", FakeReply.Envelope("{\"n\":2}"));
        var request = rig.Request(WebMethod.Get, fake.Url("/reset-mid"));
        var lowLevel = new List<string>();
        request.OnInternalWebError += (_, args) => lowLevel.Add(args.Error!);

        var (result, _, _) = rig.Run(request);

        Assert.True(result.IsSuccessful, result.ErrorInfo?.Message);
        Assert.Equal("{\"http_code\":200,\"status_code\":0,\"data\":{\"n\":2}}", result.Response!.Text);
        // The reset is visible only through this event. The client's own events show one success.
        Assert.StartsWith("-1005,", Assert.Single(lowLevel), StringComparison.Ordinal);
        Assert.Equal(2, fake.RequestsTo("GET", "/reset-mid").Count);
        Assert.Equal(["success"], events);
    }

    [Fact]
    public void Resets_in_the_middle_of_every_body_end_as_NoInternet_with_no_partial_body()
    {
        // Four resets cover the first attempt and its three repeats. The null response below shows
        // that the part of the body that did arrive is dropped.
        fake.Script("GET", "/reset-mid4", FakeReply.ResetMidBody(), FakeReply.ResetMidBody(), FakeReply.ResetMidBody(), FakeReply.ResetMidBody());

        var (result, _, _) = rig.Run(rig.Request(WebMethod.Get, fake.Url("/reset-mid4")));

        Assert.Equal(WebError.NoInternet, result.ErrorValue.ErrorType);
        Assert.True(result.IsRetryable);
        Assert.Null(result.Response);
        Assert.StartsWith("Gave up retrying after low-level network error: -1005,", result.ErrorInfo!.Message, StringComparison.Ordinal);
        Assert.Equal(4, fake.RequestsTo("GET", "/reset-mid4").Count);
    }

    private static byte[] GzipZeros(long length)
    {
        using var packed = new MemoryStream();
        // Disposing the gzip stream writes its final block and trailer, so ToArray must come after
        // this block or the data would be cut short.
        using (var gzip = new GZipStream(packed, CompressionLevel.Optimal, leaveOpen: true))
        {
            var zeros = new byte[1024 * 1024];
            // Writes whole blocks of 1 MiB: 128 MiB takes 128 writes, and a length that is not a
            // multiple is rounded up.
            for (long written = 0; written < length; written += zeros.Length)
            {
                gzip.Write(zeros);
            }
        }

        return packed.ToArray();
    }

    /// <summary>The highest working set seen while it runs, sampled every few milliseconds.</summary>
    private sealed class PeakSampler : IDisposable
    {
        private readonly CancellationTokenSource stop = new();
        private readonly Thread thread;
        /// <summary>
        /// Shared by the sampling thread and the reader, hence the Interlocked access. After the
        /// start only the sampling thread writes it, so its read, compare and exchange cannot lose
        /// an update.
        /// </summary>
        private long peak;

        public PeakSampler()
        {
            // Set before the thread starts, so Peak has a real value even if it is read before the
            // first sample.
            peak = Process.GetCurrentProcess().WorkingSet64;
            thread = new Thread(() =>
            {
                using var self = Process.GetCurrentProcess();
                while (!stop.IsCancellationRequested)
                {
                    // Process caches its figures, so without a refresh each sample would repeat
                    // the first one.
                    self.Refresh();
                    Interlocked.Exchange(ref peak, Math.Max(Interlocked.Read(ref peak), self.WorkingSet64));
                    Thread.Sleep(5);
                }
            })
            { IsBackground = true };
            thread.Start();
        }

        /// <summary>
        /// Reading this ends the sampling: it stops the thread and waits for it, so later reads
        /// give the same number. Read it only when the measured work is done.
        /// </summary>
        public long Peak
        {
            get
            {
                stop.Cancel();
                thread.Join();
                return Interlocked.Read(ref peak);
            }
        }

        /// <summary>
        /// Also works after Peak has been read, since cancelling again and joining an ended thread
        /// do nothing. The join comes before the source is disposed because the loop polls it.
        /// </summary>
        public void Dispose()
        {
            stop.Cancel();
            thread.Join();
            stop.Dispose();
        }
    }
}
