using System.Text;
using System.Text.Json;

namespace ServiceFake;

/// <summary>
/// What the fake answers to one request: a canned reply envelope, any status and body, or a fault.
/// Immutable; <see cref="WithHeader"/> and <see cref="After"/> give changed copies.
/// </summary>
public sealed record FakeReply
{
    public const string JsonType = "application/json; charset=utf-8";

    private FakeReply(FakeReplyKind kind, int status, byte[] body, string? contentType)
    {
        Kind = kind;
        StatusCode = status;
        Body = body;
        ContentType = contentType;
    }

    public FakeReplyKind Kind { get; }

    public int StatusCode { get; }

    public byte[] Body { get; }

    public string? ContentType { get; }

    public IReadOnlyList<KeyValuePair<string, string>> Headers { get; private init; } = [];

    /// <summary>Waited before anything is written (a reply later than the client's time-out).</summary>
    public TimeSpan Delay { get; private init; }

    /// <summary>For a stall or a reset in the body: the "Content-Length" promised.</summary>
    public int DeclaredLength { get; private init; }

    /// <summary>For a stall or a reset in the body: how many body bytes go out before the silence or the reset.</summary>
    public int BytesBeforeStall { get; private init; }

    /// <summary>The maker's success envelope: {"http_code":200,"status_code":0,"data":...} with <paramref name="dataJson"/> as the data.</summary>
    public static FakeReply Envelope(string dataJson = "{}") =>
        Json(200, "{\"http_code\":200,\"status_code\":0,\"data\":" + dataJson + "}");

    /// <summary>The maker's error envelope with the HTTP status <paramref name="httpCode"/> and an "error_data" object of code and message.</summary>
    public static FakeReply ErrorEnvelope(int httpCode, int code, string message) =>
        Json(httpCode, FormattableString.Invariant(
            $"{{\"http_code\":{httpCode},\"status_code\":{code},\"error_data\":{{\"code\":{code},\"message\":{JsonSerializer.Serialize(message)}}}}}"));

    public static FakeReply Json(int status, string json) => Text(status, json, JsonType);

    public static FakeReply Text(int status, string text, string contentType = "text/plain; charset=utf-8") =>
        new(FakeReplyKind.Answer, status, Encoding.UTF8.GetBytes(text), contentType);

    public static FakeReply Bytes(int status, byte[] body, string contentType = "application/octet-stream") =>
        new(FakeReplyKind.Answer, status, body, contentType);

    /// <summary>Any status with no body at all.</summary>
    public static FakeReply Status(int status) => new(FakeReplyKind.Answer, status, [], null);

    /// <summary>200 with an empty body.</summary>
    public static FakeReply Empty() => Status(200);

    /// <summary>200 with JSON that is not an object.</summary>
    public static FakeReply NonObject(string json = "[1,2,3]") => Json(200, json);

    /// <summary>200 with a JSON content type and a body cut off in the middle of an object.</summary>
    public static FakeReply InvalidJson() => Json(200, "{\"http_code\":200,\"data\":{\"a\":");

    /// <summary>Headers promising <paramref name="declaredLength"/> bytes, <paramref name="bytesBeforeStall"/> of them, then nothing.</summary>
    public static FakeReply Stall(int status = 200, int declaredLength = 1024, int bytesBeforeStall = 0)
    {
        if (bytesBeforeStall < 0 || bytesBeforeStall >= declaredLength)
        {
            throw new ArgumentOutOfRangeException(nameof(bytesBeforeStall), bytesBeforeStall, "A stall sends fewer bytes than it declares.");
        }

        return new FakeReply(FakeReplyKind.Stall, status, [], JsonType) { DeclaredLength = declaredLength, BytesBeforeStall = bytesBeforeStall };
    }

    /// <summary>The connection is reset (TCP RST) after the request was read.</summary>
    public static FakeReply Reset() => new(FakeReplyKind.Reset, 0, [], null);

    /// <summary>Headers promising <paramref name="declaredLength"/> bytes, <paramref name="bytesBeforeReset"/> of them, then a reset (TCP RST).</summary>
    public static FakeReply ResetMidBody(int status = 200, int declaredLength = 64 * 1024, int bytesBeforeReset = 1024)
    {
        if (bytesBeforeReset < 1 || bytesBeforeReset >= declaredLength)
        {
            throw new ArgumentOutOfRangeException(nameof(bytesBeforeReset), bytesBeforeReset, "A reset in the body sends some but not all of the bytes it declares.");
        }

        return new FakeReply(FakeReplyKind.ResetMidBody, status, [], JsonType) { DeclaredLength = declaredLength, BytesBeforeStall = bytesBeforeReset };
    }

    public FakeReply WithHeader(string name, string value) => this with { Headers = [.. Headers, new(name, value)] };

    public FakeReply After(TimeSpan delay) => this with { Delay = delay };
}
