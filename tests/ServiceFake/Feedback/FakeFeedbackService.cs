using System.Text;
using System.Text.Json;

namespace ServiceFake.Feedback;

/// <summary>
/// The feedback service's route: a form post to "/send_feedback.php" answered with a JSON object of
/// "success" and "error". It keeps every post's fields in the order they came.
/// </summary>
/// <remarks>
/// <code>
/// using var fake = FakeServer.Start();
/// var feedback = FakeFeedbackService.AddTo(fake);
/// feedback.Reply = FakeFeedbackService.Failure("x");      // or Success(), or any FakeReply
/// ... feedback.Posts[0] ...
/// </code>
/// </remarks>
public sealed class FakeFeedbackService
{
    public const string Path = "/send_feedback.php";

    private readonly object gate = new();
    private readonly List<IReadOnlyList<KeyValuePair<string, string>>> posts = [];

    private FakeFeedbackService(FakeServer server)
    {
        Url = server.Url(Path);
        server.Route("POST", Path, request =>
        {
            lock (gate) posts.Add(Fields(request.Body));
            return Reply;
        });
    }

    /// <summary>The endpoint's address on the fake.</summary>
    public string Url { get; }

    /// <summary>What every post gets; a success by default.</summary>
    public FakeReply Reply { get; set; } = Success();

    /// <summary>Each post's fields, names and values decoded, in their order.</summary>
    public IReadOnlyList<IReadOnlyList<KeyValuePair<string, string>>> Posts
    {
        get
        {
            lock (gate) return [.. posts];
        }
    }

    public static FakeFeedbackService AddTo(FakeServer server) => new(server ?? throw new ArgumentNullException(nameof(server)));

    public static FakeReply Success() => FakeReply.Json(200, "{\"success\":true,\"error\":\"\"}");

    public static FakeReply Failure(string error) => FakeReply.Json(200, "{\"success\":false,\"error\":" + JsonSerializer.Serialize(error) + "}");

    /// <summary>An "application/x-www-form-urlencoded" body's fields, "+" as a space, percent escapes as UTF-8.</summary>
    public static IReadOnlyList<KeyValuePair<string, string>> Fields(byte[] body)
    {
        var text = Encoding.ASCII.GetString(body);
        if (text.Length == 0) return [];
        return text.Split('&').Select(pair =>
        {
            var at = pair.IndexOf('=', StringComparison.Ordinal);
            var name = at < 0 ? pair : pair[..at];
            var value = at < 0 ? string.Empty : pair[(at + 1)..];
            return new KeyValuePair<string, string>(Decode(name), Decode(value));
        }).ToList();
    }

    private static string Decode(string part) => Uri.UnescapeDataString(part.Replace('+', ' '));
}
