/*
 * Sends known marker values under a list of secret names to a fake server, then searches the
 * printed and loggable forms of the exchange for them. Each marker encodes where it travelled:
 * request or reply, header or body. The same request goes out twice, through the service client
 * and through the plain web client, since each builds its own result and error types. A form
 * passes only if it contains the redaction text and none of the markers.
 */
using System.Text;
using Kit.Tests.Core;
using Kit.Tests.Net.Services;
using Quorvel.Core.JsonUtil;
using Quorvel.Core.Net;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Identity;
using ServiceFake;

namespace Kit.Tests.Net.Web;

// Every secret name travels through the real client and the fake, once as a header and once as a JSON key,
// in other letter cases than the list's: no text form of the request, the reply or the outcome may show its value.
[Collection(ProcessWideStateCollection.Name)]
public sealed class SecretTextFormTests : IClassFixture<FakeServerFixture>, IDisposable
{
    private readonly FakeServer fake;
    private readonly ServiceRig rig;

    public SecretTextFormTests(FakeServerFixture fixture)
    {
        fake = fixture.Server;
        rig = new ServiceRig(fake);
    }

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// The cases are a successful JSON reply, a failed one, and a successful reply whose JSON is
    /// cut short and sent as plain text, so redaction cannot rely on parsing the body.
    /// </summary>
    public static TheoryData<string, int, bool> Replies => new()
    {
        { "whole", 200, false },
        { "failed", 500, false },
        { "cut-off", 200, true },
    };

    [Theory]
    [MemberData(nameof(Replies))]
    public void No_text_form_shows_the_value_of_any_secret_name_in_any_letter_case(string name, int status, bool cutOff)
    {
        var path = "/secrets/" + name;
        // The reply body uses upper-case names and its headers capitalised ones; the request does
        // the reverse. Each side therefore meets two casings, both different from the lower-case
        // list.
        var replyBody = Body("r", Upper, cutOff);
        var reply = FakeReply.Text(status, replyBody, cutOff ? "text/plain" : FakeReply.JsonType);
        foreach (var (key, i) in Keys())
        {
            reply = reply.WithHeader(Capitalised(key), Marker("rh", i));
        }

        fake.Route("POST", path, reply);
        var headers = new Dictionary<string, string>();
        foreach (var (key, i) in Keys())
        {
            headers[Upper(key)] = Marker("qh", i);
        }

        var requestBody = Body("q", Capitalised, cutOff: false);
        var service = rig.Await(rig.Client.RequestString(path, WebMethod.Post, requestBody, null, null, headers));
        var web = rig.WebClient.CreateRequest(WebMethod.Post, fake.Url(path), Encoding.UTF8.GetBytes(requestBody))!;
        foreach (var (header, value) in headers)
        {
            web.Headers[header] = value;
        }

        var webResult = rig.Await(web.Send());

        Assert.Equal(status, service.Response!.Status);
        // The raw reply text must still hold its first marker. This proves that the secrets
        // arrived, so their absence below is due to printing and not to a lost body.
        Assert.Contains(Marker("rb", 0), service.Response.Text, StringComparison.Ordinal);
        Assert.Equal(status == 200, webResult.IsSuccessful);
        var forms = new Dictionary<string, string?>
        {
            ["request"] = service.Request!.ToString(),
            ["response"] = service.Response.ToString(),
            ["web result"] = webResult.ToString(),
            ["web request"] = web.ToString(),
            ["error info"] = webResult.IsSuccessful ? new WebErrorInfo<WebError>(WebError.Status, web, webResult.Response).ToString() : webResult.ErrorInfo!.ToString(),
            ["service result"] = service.ToString(),
            ["service error info"] = service.IsSuccessful ? null : service.ErrorInfo!.ToString(),
            ["curl line"] = new ServiceClient.CurlCall(service.Request, requestBody, includeProgramName: true).ToString(),
            ["loggable request"] = Json.Serialize(ServiceUtils.SanitizedLoggableData(service.Request)),
            ["loggable response"] = Json.Serialize(ServiceUtils.SanitizedLoggableData(service.Response)),
            ["identity"] = IdentityRedaction.Redact(requestBody),
        };

        foreach (var (form, text) in forms)
        {
            // Only the service error info can be null by construction, when the service call
            // succeeded.
            if (text is null)
            {
                continue;
            }

            // Requiring the redaction text keeps a form that prints nothing from passing merely
            // because it has no markers.
            Assert.Contains(LoggableText.Redacted, text, StringComparison.Ordinal);
            foreach (var (_, i) in Keys())
            {
                // The first letter is q for the request or r for the reply, the second h for
                // header or b for body.
                foreach (var place in new[] { "qh", "qb", "rh", "rb" })
                {
                    Assert.False(text.Contains(Marker(place, i), StringComparison.Ordinal), $"{form} shows {Marker(place, i)}: {text}");
                }
            }
        }
    }

    [Fact]
    public void A_name_outside_the_list_is_printed_as_it_came()
    {
        // Matching is on the whole name: "tokens" and "X-Token-Hint" contain a listed word but
        // keep their values, while "set-COOKIE" differs only in case and is redacted.
        Assert.Equal("{\"tokens\":\"kept\",\"Note\":\"kept\"}", LoggableText.Body("{\"tokens\":\"kept\",\"Note\":\"kept\"}"));
        Assert.Equal("kept", LoggableText.HeaderValue("X-Token-Hint", "kept"));
        Assert.Equal(LoggableText.Redacted, LoggableText.HeaderValue("set-COOKIE", "sid=1"));
    }

    // Written out here, not taken from the kit's list: a name dropped from that list must fail this test.
    private static readonly string[] SecretNames =
    [
        "authorization", "cookie", "set-cookie",
        "token", "sso_token", "secret", "access_token", "refresh_token", "password", "auth_code", "email_token",
    ];

    private static IEnumerable<(string Key, int Index)> Keys() => SecretNames.Select((key, i) => (key, i));

    /// <summary>
    /// The closing z ends the number, so the marker for index 1, such as mkqh1z, is not found
    /// inside the one for index 10, mkqh10z.
    /// </summary>
    private static string Marker(string place, int index) => $"mk{place}{index}z";

    private static string Upper(string key) => key.ToUpperInvariant();

    private static string Capitalised(string key) => char.ToUpperInvariant(key[0]) + key[1..];

    // Every key as a member, with a plain member after it so the secrets sit in the middle of the text.
    private static string Body(string side, Func<string, string> casing, bool cutOff)
    {
        var members = Keys().Select(k => $"\"{casing(k.Key)}\":\"{Marker(side + "b", k.Index)}\"");
        var json = "{" + string.Join(",", members) + ",\"note\":\"visible\"}";
        // Dropping the last two characters removes the closing quote and brace, leaving the note
        // value unterminated. The secret members before it stay whole, so the text is invalid JSON
        // that still carries every marker.
        return cutOff ? json[..^2] : json;
    }
}
