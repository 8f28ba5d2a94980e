/*
 * Pins the exact text that requests, responses, results and error infos print, and checks that
 * secrets in headers, JSON bodies and gzip payloads are replaced in it. Most tests build a request
 * and a reply that carry one shared secret value, print them alone or wrapped in results, and
 * search the output for it. Others call the body redactor directly on broken or harmless text, or
 * check the structured data made for logging. Nothing is sent.
 */
using System.IO.Compression;
using System.Text;
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;

namespace Kit.Tests.Net.Web;

// Text forms end up in log files that the feedback upload carries off the machine: no secret may show.
public class TextFormTests
{
    private const string Secret = "s3cr3t-value";

    /// <summary>
    /// Puts the secret in both the body and the authorization header, next to a plain name and
    /// app-id that must survive redaction.
    /// </summary>
    private static PlainRequest SignedRequest()
    {
        var request = new PlainRequest { Text = "{\"name\":\"x\",\"token\":\"" + Secret + "\"}" };
        request.Headers["authorization"] = "token " + Secret;
        request.Headers["app-id"] = "app";
        return request;
    }

    /// <summary>
    /// The body hides the secret at two depths, inside an object and inside an object within a
    /// list, and the Authorization header repeats it.
    /// </summary>
    private static BasicWebResponse SecretReply() => new(
        200,
        "{\"data\":{\"sso_token\":\"" + Secret + "\",\"list\":[{\"secret\":\"" + Secret + "\"}]},\"ok\":true}",
        null,
        new Dictionary<string, string> { ["Content-Type"] = "application/json", ["Authorization"] = Secret });

    [Fact]
    public void Request_text_follows_its_layout_with_secrets_redacted()
    {
        var request = SignedRequest();
        Assert.Equal(
            "Post https://host.test/path  Payload: {\"name\":\"x\",\"token\":\"[Redacted]\"}\n"
            + "request.header: authorization = [Redacted]\n"
            + "request.header: app-id = app\n",
            request.ToString());
        // Without a body the Payload part is missing altogether, and without headers there are no
        // header lines.
        Assert.Equal("Get https://host.test/path\n", new PlainRequest(WebMethod.Get).ToString());
    }

    [Fact]
    public void Compressed_payload_is_redacted_inside_the_gzip()
    {
        var request = new PlainRequest { Bytes = Gzip("{\"token\":\"" + Secret + "\",\"n\":1}") };
        request.Headers["Content-Encoding"] = "gzip";
        var text = request.ToString();
        Assert.StartsWith("Post https://host.test/path  Encoded Payload: ", text);

        // The Base64 text runs from the label to the end of that line; cutting at the newline
        // keeps the header lines out of the decoder.
        var encoded = text.Split("Encoded Payload: ")[1].Split('\n')[0];
        Assert.Equal("{\"token\":\"[Redacted]\",\"n\":1}", Gunzip(Convert.FromBase64String(encoded)));
    }

    [Fact]
    public void Compressed_payload_without_secrets_prints_its_own_bytes()
    {
        var bytes = Gzip("{\"n\":1}");
        var request = new PlainRequest { Bytes = bytes };
        request.Headers["Content-Encoding"] = "gzip";
        // With nothing to redact, the payload printed is the original compressed array, byte for
        // byte.
        Assert.Contains("Encoded Payload: " + Convert.ToBase64String(bytes) + "\n", request.ToString());
    }

    [Fact]
    public void Response_text_lists_status_headers_and_redacted_body()
    {
        var text = SecretReply().ToString();
        Assert.DoesNotContain(Secret, text);
        Assert.StartsWith("response.Status = 200\nresponse.header: Content-Type = application/json\nresponse.header: Authorization = [Redacted]\n", text);
        Assert.Contains("\"sso_token\":\"[Redacted]\"", text);
        Assert.Contains("\"secret\":\"[Redacted]\"", text);
        Assert.EndsWith("\n", text);
    }

    [Fact]
    public void Results_and_error_infos_embed_only_redacted_forms()
    {
        var request = SignedRequest();
        var response = SecretReply();
        var web = new WebResult(request, response, true, WebError.Status, "failed");
        // The web error info is passed in as the cause, so the service result prints one result's
        // error inside another's and both levels must be redacted.
        var service = new ServiceClientResult<string>(TransportError.InternalError, request, response, "Web request error.", web.ErrorInfo, true);
        // Here the secrets are in the returned value itself, as dictionary entries at two depths,
        // so redaction must cover typed values as well as raw text.
        var value = new ServiceClientResult<Dictionary<string, object?>>(
            new Dictionary<string, object?> { ["token"] = Secret, ["inner"] = new Dictionary<string, object?> { ["secret"] = Secret } },
            request,
            response);
        // A plain string value that happens to be JSON must be redacted as well.
        var text = new ServiceClientResult<string>("{\"token\":\"" + Secret + "\"}", request, response);

        foreach (var form in new object[] { web, new WebResult(request, response), web.ErrorInfo!.Error, service, value, text })
        {
            var printed = form.ToString()!;
            Assert.DoesNotContain(Secret, printed);
            Assert.Contains("[Redacted]", printed);
        }

        Assert.StartsWith("Error - Error Info: ", web.ToString());
        Assert.Contains(", Retryable: True, Request: Post https://host.test/path", web.ToString());
        Assert.StartsWith("Success - Request: ", new WebResult(request, response).ToString());
        Assert.StartsWith("[WebErrorInfo: ErrorType=Status, Request=", web.ErrorInfo.Error.ToString());
        Assert.StartsWith("Error: Info=", service.ToString());
        Assert.EndsWith(", IsRetryable=True", service.ToString());
        Assert.StartsWith("Success: ResponseValue={\"token\":\"[Redacted]\",\"inner\":{\"secret\":\"[Redacted]\"}}, Request=", value.ToString());
    }

    [Fact]
    public void Printing_a_result_does_not_mark_its_error_checked()
    {
        // Null request, response and message also show that printing copes with missing parts.
        var web = new WebResult(null, null, false, WebError.NoDns, "x");
        var service = new ServiceClientResult<string>(TransportError.Timeout, null, null, null, null, true);
        // Printing is done only for its possible side effect: logging a result must not count as
        // the caller having looked at its error.
        _ = web.ToString();
        _ = service.ToString();
        Assert.False(web.IsErrorChecked);
        Assert.False(service.IsErrorChecked);
    }

    [Theory]
    [InlineData("{\"token\":\"abc\"", "{\"token\":\"[Redacted]\"")]
    [InlineData("{\"token\":\"ab\\\"c\", \"x\":", "{\"token\":\"[Redacted]\", \"x\":")]
    [InlineData("{\"secret\" : 12345, \"x\"", "{\"secret\" : \"[Redacted]\", \"x\"")]
    [InlineData("{\"sso_token\":\"cut off", "{\"sso_token\":\"[Redacted]\"")]
    [InlineData("{\"tokens\":\"kept\"", "{\"tokens\":\"kept\"")]
    [InlineData("plain text", "plain text")]
    [InlineData("", "")]
    [InlineData("{\"token\":\"abc\",\"x\":\"\\u12G4\"}", "{\"token\":\"[Redacted]\",\"x\":\"\\u12G4\"}")]
    public void Bodies_that_are_not_whole_json_are_redacted_too(string body, string expected)
    {
        Assert.Equal(expected, LoggableText.Body(body));
    }

    [Fact]
    public void Whole_json_without_secrets_keeps_its_own_text()
    {
        const string body = "{ \"a\" : [1, 2.50, {\"b\": null}] }";
        // The same string instance must come back. Parsing and writing it again could lose the odd
        // spacing or turn 2.50 into 2.5.
        Assert.Same(body, LoggableText.Body(body));
    }

    [Fact]
    public void Loggable_data_redacts_at_any_depth_and_keeps_the_rest()
    {
        var request = SignedRequest();
        // With a JSON content type the Body entry is expected as a parsed dictionary, so its
        // members can be checked one by one.
        request.Headers["Content-Type"] = "application/json";
        var data = ServiceUtils.SanitizedLoggableData(request);
        Assert.Equal("POST", data["Method"]);
        Assert.Equal("https://host.test/path", data["Url"]);
        var headers = Assert.IsType<Dictionary<string, string>>(data["Headers"]);
        Assert.Equal("[Redacted]", headers["authorization"]);
        Assert.Equal("app", headers["app-id"]);
        var body = Assert.IsType<Dictionary<string, object?>>(data["Body"]);
        Assert.Equal("[Redacted]", body["token"]);
        Assert.Equal("x", body["name"]);

        var reply = ServiceUtils.SanitizedLoggableData(SecretReply());
        Assert.Equal(200, reply["Status"]);
        // Serialising the whole reply data makes one text of it, so the search reaches nested
        // objects and lists without walking them.
        Assert.DoesNotContain(Secret, Quorvel.Core.JsonUtil.Json.Serialize(reply));
    }

    [Fact]
    public void Loggable_data_of_a_compressed_request_is_its_redacted_plain_text()
    {
        var request = new PlainRequest { Bytes = Gzip("{\"token\":\"" + Secret + "\"}") };
        request.Headers["Content-Encoding"] = "gzip";
        // This request has no Content-Type header, and Body is expected as a decompressed string
        // rather than a dictionary.
        Assert.Equal("{\"token\":\"[Redacted]\"}", ServiceUtils.SanitizedLoggableData(request)["Body"]);
    }

    private static byte[] Gzip(string text)
    {
        using var output = new MemoryStream();
        // The gzip stream must be closed before the bytes are taken, because closing it writes the
        // last block and the trailer. It closes the memory stream too, but ToArray still works
        // after that.
        using (var gzip = new GZipStream(output, CompressionMode.Compress))
        {
            gzip.Write(Encoding.UTF8.GetBytes(text));
        }

        return output.ToArray();
    }

    /// <summary>
    /// Reverses Gzip, so a test can compare the redacted text itself instead of compressed bytes,
    /// which may differ for equal text.
    /// </summary>
    private static string Gunzip(byte[] bytes)
    {
        using var gzip = new GZipStream(new MemoryStream(bytes), CompressionMode.Decompress);
        using var reader = new StreamReader(gzip, Encoding.UTF8);
        return reader.ReadToEnd();
    }
}
