/*
 * Runs real requests over loopback against a fake server and checks what the caller sees (error
 * text, code, headers, body, progress) and what the server received. A typical test gives the fake
 * a reply for a path, sends with Transfers.Run, which blocks until the request is done, and then
 * reads the request and the fake's record. The fake is shared by the whole class, so tests keep to
 * paths of their own; counts such as Single would break if two tests used the same one. Failures
 * arrive in Error, mostly as a code and a comma, not as exceptions.
 */
using System.Diagnostics;
using System.Text;
using Platform.Net;
using ServiceFake;

namespace Platform.Tests.Net;

public sealed class WebRequestTests : IClassFixture<FakeServerFixture>
{
    private readonly FakeServer fake;

    public WebRequestTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
    }

    [Fact]
    public void A_reply_gives_code_body_and_the_response_and_body_headers_in_one_map()
    {
        // The route names the path alone; the query in the URL does not stop it matching and is
        // recorded apart from it.
        fake.Route("GET", "/hello", FakeReply.Envelope("{\"a\":1}").WithHeader("ERROR-CATEGORY", "none"));

        var request = Transfers.Get(fake.Url("/hello?x=1")).Run();

        Assert.Null(request.Error);
        Assert.Equal(200, request.ResponseCode);
        Assert.Equal("{\"http_code\":200,\"status_code\":0,\"data\":{\"a\":1}}", request.DownloadHandler!.Text);
        var headers = request.GetResponseHeaders();
        Assert.Equal(FakeReply.JsonType, headers["content-type"]);
        // Sent as ERROR-CATEGORY and read in another case: lookups in the header map ignore case.
        Assert.Equal("none", headers["Error-Category"]);
        Assert.Equal(1f, request.DownloadProgress);
        Assert.Equal(1f, request.UploadProgress);
        Assert.Equal("x=1", fake.RequestsTo("GET", "/hello").Single().Query);
    }

    [Fact]
    public void Body_headers_travel_with_the_body_and_the_others_as_request_headers()
    {
        fake.Route("POST", "/upload", FakeReply.Envelope());
        var body = Encoding.UTF8.GetBytes("{\"k\":\"v\"}");
        // The method is given in lower case and must still reach the POST route.
        var request = new WebRequest(fake.Url("/upload"), "post") { UploadHandler = new UploadHandlerRaw(body), DownloadHandler = new DownloadHandlerBuffer() };
        request.SetRequestHeader("Content-Type", "application/json");
        request.SetRequestHeader("app-id", "first");
        // The same name in another case replaces the earlier value instead of adding a second one.
        request.SetRequestHeader("APP-ID", "replaced");
        request.SetRequestHeader("Authorization", "Bearer t");

        request.Run();

        Assert.Null(request.Error);
        var seen = fake.RequestsTo("POST", "/upload").Single();
        Assert.Equal("application/json", seen.Header("Content-Type"));
        Assert.Equal("replaced", seen.Header("app-id"));
        Assert.Equal("Bearer t", seen.Header("Authorization"));
        Assert.Equal(body, seen.Body);
        Assert.Equal((ulong)body.Length, request.UploadedBytes);
    }

    [Fact]
    public void A_gzipped_body_keeps_its_encoding_header_and_the_fake_records_it_unzipped()
    {
        fake.Route("POST", "/zipped", FakeReply.Envelope());
        var text = new string('a', 2000);
        using var packed = new MemoryStream();
        // Disposing the gzip stream writes its last bytes, so this block has to end before packed
        // is read; otherwise the body would be cut short. leaveOpen keeps packed itself open.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(Encoding.UTF8.GetBytes(text));
        }

        var request = new WebRequest(fake.Url("/zipped"), "POST") { UploadHandler = new UploadHandlerRaw(packed.ToArray()) };
        request.SetRequestHeader("Content-Encoding", "gzip");
        request.SetRequestHeader("Content-Type", "application/json");

        request.Run();

        var seen = fake.RequestsTo("POST", "/zipped").Single();
        Assert.True(seen.WasGzipped);
        Assert.Equal("gzip", seen.Header("Content-Encoding"));
        // RawBody holds the bytes as they travelled, which shows that the request did not pack or
        // unpack them itself; BodyText is the fake's unzipped view.
        Assert.Equal(packed.ToArray(), seen.RawBody);
        Assert.Equal(text, seen.BodyText);
    }

    [Theory]
    [InlineData(503, "HTTP/1.1 503 Service Unavailable")]
    [InlineData(404, "HTTP/1.1 404 Not Found")]
    [InlineData(400, "HTTP/1.1 400 Bad Request")]
    public void A_reply_of_400_or_more_reads_as_its_status_line_and_keeps_its_body(int status, string error)
    {
        var path = $"/status/{status}";
        fake.Route("GET", path, FakeReply.ErrorEnvelope(status, 7, "no"));

        var request = Transfers.Get(fake.Url(path)).Run();

        // The error comes from the status line, not from the message "no" in the body, which stays
        // readable through the handler.
        Assert.Equal(error, request.Error);
        Assert.Equal(status, request.ResponseCode);
        Assert.Contains("\"message\":\"no\"", request.DownloadHandler!.Text, StringComparison.Ordinal);
    }

    /// <summary>
    /// The last column is the exact text expected back: a body that is empty, not an object or cut
    /// off in the middle is not judged here, as the status is below 400.
    /// </summary>
    public static TheoryData<string, int, string> Bodies => new()
    {
        { "empty", 200, string.Empty },
        { "not-object", 200, "[1,2,3]" },
        { "invalid-json", 200, "{\"http_code\":200,\"data\":{\"a\":" },
        { "no-content", 204, string.Empty },
    };

    [Theory]
    [MemberData(nameof(Bodies))]
    public void Odd_bodies_below_400_arrive_as_they_were_sent_without_an_error(string name, int status, string body)
    {
        // The default arm serves the "no-content" row, so a new row needs an arm of its own or it
        // will get a 204.
        var reply = name switch
        {
            "empty" => FakeReply.Empty(),
            "not-object" => FakeReply.NonObject(),
            "invalid-json" => FakeReply.InvalidJson(),
            _ => FakeReply.Status(204),
        };
        fake.Script("GET", "/odd/" + name, reply);

        var request = Transfers.Get(fake.Url("/odd/" + name)).Run();

        Assert.Null(request.Error);
        Assert.Equal(status, request.ResponseCode);
        Assert.Equal(body, request.DownloadHandler!.Text);
    }

    [Fact]
    public void A_reply_later_than_the_time_out_ends_as_exactly_Request_timeout()
    {
        fake.Script("GET", "/late", FakeReply.Envelope().After(TimeSpan.FromSeconds(5)));
        var clock = Stopwatch.StartNew();

        var request = Transfers.Get(fake.Url("/late"), timeout: 1).Run();

        Assert.Equal("Request timeout", request.Error);
        // The upper limit lies below the reply's 5 seconds, which proves that the request did not
        // wait for it. The lower one leaves a little slack under the 1 second time-out.
        Assert.InRange(clock.Elapsed, TimeSpan.FromSeconds(0.9), TimeSpan.FromSeconds(4.5));
    }

    [Fact]
    public void A_stalled_transfer_shows_its_headers_then_no_progress_until_disposed()
    {
        fake.Script("GET", "/stall", FakeReply.Stall(declaredLength: 1000, bytesBeforeStall: 100));
        var request = Transfers.Get(fake.Url("/stall"));
        request.Send();

        // Waiting for all 100 bytes first makes the progress read next a settled value; read
        // earlier, it could still grow.
        Transfers.WaitUntil(() => request.DownloadedBytes == 100, "the bytes before the stall");
        var progress = request.DownloadProgress;
        // Gives a transfer that wrongly moves on, or ends by itself, time to show it before the
        // checks below.
        Thread.Sleep(300);

        Assert.False(request.IsDone);
        Assert.Equal(200, request.ResponseCode);
        // 100 bytes of the declared 1000 give 0.1, compared to three decimals because it is a
        // float.
        Assert.Equal(0.1f, progress, 3);
        Assert.Equal(progress, request.DownloadProgress);

        // No time-out is set, so disposing is what ends this request. It still becomes done, and
        // its error can be read after disposal.
        request.Dispose();
        request.WaitDone();
        Assert.Equal("Request aborted", request.Error);
    }

    [Fact]
    public void A_stalled_transfer_with_a_time_out_ends_as_Request_timeout()
    {
        fake.Script("GET", "/stall-timeout", FakeReply.Stall());

        var request = Transfers.Get(fake.Url("/stall-timeout"), timeout: 1).Run();

        Assert.Equal("Request timeout", request.Error);
        // The headers came before the stall, so the code stays 200 although the request failed. A
        // set Error therefore does not mean that there was no reply.
        Assert.Equal(200, request.ResponseCode);
    }

    [Fact]
    public void A_reset_connection_reads_as_connection_lost()
    {
        fake.Script("POST", "/reset", FakeReply.Reset());
        var request = new WebRequest(fake.Url("/reset"), "POST") { UploadHandler = new UploadHandlerRaw([1, 2, 3]) };

        request.Run();

        Assert.StartsWith("-1005,", request.Error);
        // One recorded request shows that the POST was not sent again after the reset.
        Assert.Single(fake.RequestsTo("POST", "/reset"));
    }

    [Fact]
    public void A_reset_in_the_middle_of_the_body_reads_as_connection_lost_keeping_only_what_came()
    {
        // The reply declares 65536 bytes and breaks off after 4096, so the headers arrive but the
        // body cannot be complete.
        fake.Script("GET", "/reset-mid", FakeReply.ResetMidBody(declaredLength: 64 * 1024, bytesBeforeReset: 4096));

        var request = Transfers.Get(fake.Url("/reset-mid"), timeout: 10).Run();

        Assert.StartsWith("-1005,", request.Error);
        Assert.Equal(200, request.ResponseCode);
        // The amount is a range because a reset can discard bytes that were not read yet. No data
        // at all is accepted too, and counts as 0.
        Assert.InRange(request.DownloadHandler!.Data?.Length ?? 0, 0, 4096);
    }

    /// <summary>
    /// A body of exactly the bound is kept and one byte more is refused; a bound of 0 means no
    /// limit. The gzip row of 300,000 zeros travels as far fewer than 100,000 bytes, so it is
    /// refused only if the unpacked length is what counts.
    /// </summary>
    [Theory]
    [InlineData(4096, 4096, false, true)]
    [InlineData(4097, 4096, false, false)]
    [InlineData(300_000, 0, false, true)]
    [InlineData(300_000, 100_000, false, false)]
    [InlineData(300_000, 100_000, true, false)]
    [InlineData(50_000, 100_000, true, true)]
    public void A_body_longer_than_the_bound_after_decompression_ends_the_request_without_its_body(int length, int bound, bool gzip, bool kept)
    {
        // Each row gets its own path, so no row can be answered with another's reply.
        var path = FormattableString.Invariant($"/bound/{length}/{bound}/{gzip}");
        var plain = new byte[length];
        var reply = gzip ? FakeReply.Bytes(200, Gzip(plain)).WithHeader("Content-Encoding", "gzip") : FakeReply.Bytes(200, plain);
        fake.Route("GET", path, reply);
        var request = Transfers.Get(fake.Url(path), timeout: 10);
        request.DownloadHandler!.MaxBytes = bound;

        request.Run();

        Assert.Equal(200, request.ResponseCode);
        if (kept)
        {
            Assert.Null(request.Error);
            Assert.Equal(length, request.DownloadHandler.Data!.Length);
        }
        else
        {
            Assert.Equal(FormattableString.Invariant($"-1011,Reply larger than {bound} bytes"), request.Error);
            // Nothing of the body is handed over, not even the part within the bound, unlike after
            // a reset.
            Assert.Null(request.DownloadHandler.Data);
            Assert.Null(request.DownloadHandler.Text);
        }
    }

    private static byte[] Gzip(byte[] plain)
    {
        using var packed = new MemoryStream();
        // The stream has to be disposed before ToArray, as that is when the end of the gzip data
        // is written.
        using (var gzip = new System.IO.Compression.GZipStream(packed, System.IO.Compression.CompressionLevel.Optimal, leaveOpen: true))
        {
            gzip.Write(plain);
        }

        return packed.ToArray();
    }

    [Fact]
    public void A_refused_port_reads_as_cannot_connect()
    {
        var request = Transfers.Get(FakeServer.RefusedUrl("/x"), timeout: 5).Run();

        Assert.StartsWith("-1004,", request.Error);
        // No status line ever came, so the code stays 0.
        Assert.Equal(0, request.ResponseCode);
    }

    [Fact]
    public void Tls_against_a_plain_server_reads_as_a_secure_connection_failure()
    {
        // The port is open but speaks plain HTTP, so connecting works and the TLS handshake is
        // what fails. That gives -1200 and not the -1004 of a refused port.
        var request = Transfers.Get($"https://127.0.0.1:{fake.Port}/tls", timeout: 5).Run();

        Assert.StartsWith("-1200,", request.Error);
    }

    /// <summary>
    /// Text that does not parse as a URL gives -1000; one that parses but has a scheme other than
    /// HTTP gives -1002.
    /// </summary>
    [Theory]
    [InlineData("not a url", "-1000,")]
    [InlineData("/relative/path", "-1002,")] // a rooted path reads as a file URL on Unix
    [InlineData("ftp://127.0.0.1/file", "-1002,")]
    [InlineData("file:///etc/passwd", "-1002,")]
    public void A_url_that_cannot_be_requested_fails_at_once_without_reaching_anyone(string url, string code)
    {
        var request = Transfers.Get(url);

        request.Send();

        // Checked straight after Send with no waiting: such a request must already be done when
        // Send returns.
        Assert.True(request.IsDone);
        Assert.StartsWith(code, request.Error);
    }

    /// <summary>
    /// The rows cover a line break in the value, a space in the name, an empty name, and two
    /// well-formed headers that a caller may not set. SetRequestHeader itself does not throw for
    /// them; the failure shows in Error once the request is sent.
    /// </summary>
    [Theory]
    [InlineData("X-Token", "a\r\nInjected: yes")]
    [InlineData("Bad Name", "v")]
    [InlineData("", "v")]
    [InlineData("Host", "elsewhere.example")]
    [InlineData("Content-Length", "5")]
    public void A_header_that_cannot_be_sent_fails_the_request_without_sending_or_echoing_it(string name, string value)
    {
        // A fresh path for each row makes the empty record below say something about this request
        // alone.
        var path = "/header/" + Guid.NewGuid().ToString("N");
        var request = Transfers.Get(fake.Url(path));
        request.SetRequestHeader(name, value);

        request.Run();

        Assert.StartsWith("-1000,", request.Error);
        // The error must not repeat the value, since error texts tend to end up in logs.
        Assert.DoesNotContain("Injected", request.Error, StringComparison.Ordinal);
        Assert.Empty(fake.RequestsTo("GET", path));
    }

    [Fact]
    public void Requests_to_one_host_share_a_pooled_connection()
    {
        fake.Route("GET", "/pooled", FakeReply.Envelope());

        // Run waits for the end, so the connection is free again before the second request starts.
        // Two overlapping requests could need one each.
        Transfers.Get(fake.Url("/pooled")).Run();
        Transfers.Get(fake.Url("/pooled")).Run();

        var seen = fake.RequestsTo("GET", "/pooled");
        Assert.Equal(2, seen.Count);
        Assert.Equal(seen[0].ConnectionId, seen[1].ConnectionId);
    }

    [Fact]
    public void A_request_is_sent_once()
    {
        fake.Route("GET", "/once", FakeReply.Envelope());
        var request = Transfers.Get(fake.Url("/once")).Run();

        // Having finished does not make a request reusable: a second Send throws instead of
        // reporting through Error.
        Assert.Throws<InvalidOperationException>(request.Send);
    }
}
