/*
 * Exercises MessagingService over HTTP against a fake server and checks both what goes on the wire
 * and how replies turn into results. Each test drives one MessagingRig: it seeds the fake's state
 * or scripts a raw reply for a verb and path, calls the client, then compares the logged request
 * and the typed result. Seeding or scripting has to come before the call, since the reply is read
 * while the call is awaited. Calls expected to be refused go through ServiceRig.Done and are
 * mostly followed by a check that the request log is empty. Bodies and queries are compared as
 * exact text, so member order and left-out members are part of what is pinned.
 */
using Kit.Tests.Core;
using Kit.Tests.Net.Services;
using Quorvel.Core.Net;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Messaging;
using ServiceFake;

namespace Kit.Tests.Services.Messaging;

/// <summary>Contacts, e-mail consent and back-off, opt-out status and campaign states against the fake; the status check.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class MessagingContactTests : IClassFixture<FakeServerFixture>, IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test case, so each case gets its own rig
    /// over the server shared through the fixture. The checks that take the first or only logged
    /// request depend on the log starting empty for each case.
    /// </summary>
    private readonly MessagingRig rig;

    public MessagingContactTests(FakeServerFixture fixture) => rig = new MessagingRig(fixture.Server);

    /// <summary>
    /// Saving and reading an e-mail contact use this same path and differ only in the verb, PUT or
    /// GET. The id 4242 is that of the signed-in player, so calls that pass no target land here.
    /// </summary>
    private string EmailPath => rig.Prefix + "/channel/email/id/4242";

    private string OptOutPath => rig.Prefix + "/channel/email/id/4242/optouts";

    public void Dispose() => rig.Dispose();

    /// <summary>
    /// Each row ties an enum value to its wire name, and the sandbox value has a name of its own
    /// instead of sharing APNS.
    /// </summary>
    [Theory]
    [InlineData(PushNotificationPlatform.Apns, "APNS")]
    [InlineData(PushNotificationPlatform.ApnsSandbox, "APNS_SANDBOX")]
    [InlineData(PushNotificationPlatform.Gcm, "GCM")]
    [InlineData(PushNotificationPlatform.Adm, "ADM")]
    public void A_push_contact_names_its_platform_and_takes_the_sessions_device_as_credential(PushNotificationPlatform platform, string wire)
    {
        // Has to be set before the call, because no credential is passed and the body then takes
        // it from the session. The number travels as JSON text: 987654321 becomes "987654321".
        rig.Rig.Client.Session!.DeviceIdentifier = 987654321;

        var result = rig.Await(rig.Client.SavePushNotificationContact(platform, "com.tavrin", "push-tok", "en-US"));

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(
            "{\"client_id\":3,\"platform\":\"" + wire + "\",\"product_id\":\"com.tavrin\",\"token\":\"push-tok\",\"locale\":\"en-US\",\"device_credential\":\"987654321\"}",
            rig.Single("PUT", rig.Prefix + "/channel/pn/id/4242").BodyText);
    }

    /// <summary>
    /// The session's device identifier is left untouched here, and the exact body shows that
    /// device_credential is then missing altogether, not sent as null or as an empty text.
    /// </summary>
    [Fact]
    public void A_push_contact_without_a_credential_leaves_it_out()
    {
        rig.Await(rig.Client.SavePushNotificationContact(PushNotificationPlatform.Gcm, "p", "t", "de"));

        Assert.Equal(
            "{\"client_id\":3,\"platform\":\"GCM\",\"product_id\":\"p\",\"token\":\"t\",\"locale\":\"de\"}",
            rig.Single("PUT", rig.Prefix + "/channel/pn/id/4242").BodyText);
    }

    /// <summary>
    /// The flag is inverted on its way out: optedIn true gives opt_out 0, false gives opt_out 1,
    /// and null drops the member. For the address only null drops player_ip; an empty text is still
    /// sent as "".
    /// </summary>
    [Theory]
    [InlineData(false, "x", "{\"email\":\"a@b.c\",\"locale\":\"en\",\"opt_out\":1,\"player_ip\":\"x\"}")]
    [InlineData(true, null, "{\"email\":\"a@b.c\",\"locale\":\"en\",\"opt_out\":0}")]
    [InlineData(null, "", "{\"email\":\"a@b.c\",\"locale\":\"en\",\"player_ip\":\"\"}")]
    public void An_email_contact_sends_its_opt_out_and_address_only_when_given(bool? optedIn, string? ip, string body)
    {
        var result = rig.Await(rig.Client.SaveEmailContact("a@b.c", "en", optedIn, ip));

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(body, rig.Single("PUT", EmailPath).BodyText);
    }

    [Fact]
    public void A_saved_email_contact_reads_back()
    {
        rig.Await(rig.Client.SaveEmailContact("a@b.c", "en-GB", true, null));

        // A null target reads the contact of the session's player, which is why the id that comes
        // back is 4242.
        var contact = rig.Await(rig.Client.GetEmailContact(null));

        Assert.True(contact.IsSuccessful, contact.ToString());
        Assert.Equal((4242L, "a@b.c", "en-GB"), (contact.SuccessValue.Id.Value, contact.SuccessValue.Email, contact.SuccessValue.Locale));
    }

    /// <summary>
    /// The first reply has no data object, the second has one without a locale. Both end as Unknown
    /// with a parse message, so a partly filled contact is not handed to the caller.
    /// </summary>
    [Theory]
    [InlineData("{\"status\":0}", "ExtractResponse")]
    [InlineData("{\"data\":{\"yelmid\":1,\"email\":\"a\"}}", "An exception occurred while parsing the response.")]
    public void An_email_contact_reply_without_its_members_fails(string json, string message)
    {
        rig.Fake.Script("GET", EmailPath, FakeReply.Json(200, json));

        var result = rig.Await(rig.Client.GetEmailContact(null));

        Assert.Equal(GetEmailContactError.Unknown, result.ErrorValue);
        // "ExtractResponse" in the first row is a marker, not expected text: for it only the
        // prefix "An exception" is checked, while the other row must start with its whole
        // sentence.
        Assert.StartsWith(message == "ExtractResponse" ? "An exception" : message, result.ErrorInfo!.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The rows hold delegates that take the client, because this static data is built without a
    /// rig to call. The last text of a row is only a fragment that the error message must contain,
    /// such as the name of the refused parameter.
    /// </summary>
    public static TheoryData<string, Func<MessagingService, Task<Result<SavePushNotificationContactError>>>, string> PushRefusals => new()
    {
        { "unknown platform", c => c.SavePushNotificationContact(PushNotificationPlatform.Unknown, "p", "t", "en"), "Unknown push notification platform" },
        { "no product", c => c.SavePushNotificationContact(PushNotificationPlatform.Gcm, "", "t", "en"), "productId" },
        { "no token", c => c.SavePushNotificationContact(PushNotificationPlatform.Gcm, "p", null, "en"), "token" },
        { "a target with user authentication", c => c.SavePushNotificationContact(PushNotificationPlatform.Gcm, "p", "t", "en", new Yelmid(7), null), "Precondition Failed!" },
    };

    [Theory]
    [MemberData(nameof(PushRefusals))]
    public void A_refused_contact_fails_with_the_precondition_failure_and_sends_nothing(
        string name, Func<MessagingService, Task<Result<SavePushNotificationContactError>>> call, string text)
    {
        var result = ServiceRig.Done(call(rig.Client));

        // Uses Assert.True with the row's label instead of Assert.Equal, so a failure names the
        // case.
        Assert.True(result.ErrorValue == SavePushNotificationContactError.PreconditionFailure, name);
        Assert.Contains(text, result.ErrorInfo!.Message, StringComparison.Ordinal);
        Assert.Empty(rig.Fake.Requests);
    }

    /// <summary>
    /// Under internal authentication the rule turns round: a call without a target is refused, and
    /// one with an explicit target goes through. Under user authentication, naming a target is what
    /// gets refused, as in the last row of PushRefusals.
    /// </summary>
    [Fact]
    public void With_internal_authentication_a_contact_goes_to_the_given_target()
    {
        rig.Messaging.AddPlayer(555, 556);
        rig.Rig.Client.SetInternalAuth();

        Assert.Equal(SaveEmailContactError.PreconditionFailure, ServiceRig.Done(rig.Client.SaveEmailContact("a@b.c", "en", null, null)).ErrorValue);
        var result = rig.Await(rig.Client.SaveEmailContact("a@b.c", "en", new Yelmid(555), null, null));

        Assert.True(result.IsSuccessful, result.ToString());
        // Reads the contact out of the fake's own store under 555, which shows that the given
        // target, not the session's player 4242, received it.
        Assert.Equal("a@b.c", rig.Messaging.Contact("email", 555)!["email"]!.GetValue<string>());
    }

    /// <summary>
    /// The doubleOptIn argument picks the path. The expected dialog flag is doubleOptIn &amp;&amp;
    /// expectDouble, so false for the first row and true for the second, although both replies ask
    /// for consent.
    /// </summary>
    [Theory]
    [InlineData(false, "/channel/email/consent", true)]
    [InlineData(true, "/channel/email/consent_v2", true)]
    public void The_consent_prompt_asks_its_path_and_reads_ask_consent(bool doubleOptIn, string path, bool expectDouble)
    {
        var result = rig.Await(rig.Client.ShouldShowConsentPrompt("a@b.c", "10.1.1.1", doubleOptIn));

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.True(result.SuccessValue.ShowConsent);
        Assert.Equal(doubleOptIn && expectDouble, result.SuccessValue.ShowDoubleOptInDialog);
        Assert.Equal("{\"email\":\"a@b.c\",\"player_ip\":\"10.1.1.1\"}", rig.Single("POST", rig.Prefix + path).BodyText);
    }

    /// <summary>
    /// A null flag marks a row that must fail, and its message is then compared in full. A missing
    /// data object and a missing ask_consent give the same message, and a service code of 9 is
    /// reported negated, as -9.
    /// </summary>
    public static TheoryData<string, FakeReply, bool?, string?> ConsentReplies => new()
    {
        { "ask_consent alone", FakeReply.Json(200, "{\"status\":0,\"data\":{\"ask_consent\":true}}"), true, null },
        { "no ask_consent", FakeReply.Json(200, "{\"status_code\":0,\"data\":{}}"), null, "unable to get ask_consent" },
        { "no data", FakeReply.Json(200, "{\"status\":0}"), null, "unable to get ask_consent" },
        { "a service error", FakeReply.Json(200, "{\"status\":9,\"error\":{\"code\":9,\"message\":\"m\"}}"), null, "[Unknown Error Code: -9] m" },
    };

    [Theory]
    [MemberData(nameof(ConsentReplies))]
    public void A_consent_reply_gives_the_flag_or_an_internal_error_with_the_checks_message(string name, FakeReply reply, bool? show, string? message)
    {
        rig.Fake.Script("POST", rig.Prefix + "/channel/email/consent", reply);

        var result = rig.Await(rig.Client.ShouldShowConsentPrompt("a@b.c", null, false));

        if (show is { } expected)
        {
            Assert.True(result.IsSuccessful, name);
            Assert.Equal((expected, false), (result.SuccessValue.ShowConsent, result.SuccessValue.ShowDoubleOptInDialog));
        }
        else
        {
            Assert.Equal((ShowOptInConsentError.InternalError, message), (result.ErrorValue, result.ErrorInfo!.Message));
        }

        // Checked for failing rows too: the null address is left out of the body whatever the
        // reply says.
        Assert.Equal("{\"email\":\"a@b.c\"}", rig.Fake.Requests[0].BodyText);
    }

    [Theory]
    [InlineData("a@b.c", "a@b.c")]
    [InlineData("first+tag@b.c", "first+tag@b.c")]
    [InlineData("a/b?c#d@e.f", "a%2Fb?c#d@e.f")]
    [InlineData("zoë @x", "zoë @x")]
    public void The_backoff_address_is_one_path_segment(string address, string decodedSegment)
    {
        rig.Messaging.AllowBackoff(decodedSegment, address);

        var result = rig.Await(rig.Client.SetConsentBackoff(address));

        Assert.True(result.IsSuccessful, result.ToString());
        // Has to run before the consent prompt below, which adds a second request to the log.
        var sent = Assert.Single(rig.Fake.Requests);
        Assert.Equal(rig.Prefix + "/channel/email/address/" + decodedSegment + "/backoff", sent.Path);
        Assert.Equal(string.Empty, sent.Query);
        // The prompt sends the address in its JSON body, not in the path, so the answer turning to
        // false shows that the back-off was stored for the same address the segment stood for.
        Assert.False(rig.Await(rig.Client.ShouldShowConsentPrompt(address, null, false)).SuccessValue.ShowConsent);
    }

    /// <summary>
    /// Percent-encoding cannot help here, since a dot is an unreserved character and URI
    /// normalisation removes dot segments: /address/../backoff would collapse to /backoff. The
    /// address is therefore refused before anything is sent.
    /// </summary>
    [Theory]
    [InlineData(".")]
    [InlineData("..")]
    public void A_dot_segment_for_an_address_is_refused_since_it_would_leave_its_place_in_the_path(string address)
    {
        var result = ServiceRig.Done(rig.Client.SetConsentBackoff(address));

        Assert.Equal(SetConsentBackoffError.PreconditionFailure, result.ErrorValue);
        Assert.Empty(rig.Fake.Requests);
    }

    /// <summary>
    /// The two directions are not symmetric. Opting in clears the global entry as well, because a
    /// global opt-out would otherwise outweigh the app's own; opting out touches only this app and
    /// leaves the global entry at 0.
    /// </summary>
    [Fact]
    public void Opting_in_sends_the_app_and_the_global_entry_and_opting_out_the_app_only()
    {
        rig.Await(rig.Client.SetOptInStatus(true, null));
        rig.Await(rig.Client.SetOptInStatus(false, null));

        var sent = rig.Fake.RequestsTo("POST", OptOutPath);
        Assert.Equal("{\"apps\":[{\"app_id\":\"tavrin-test\",\"opt_out\":0}],\"global\":{\"opt_out\":0}}", sent[0].BodyText);
        Assert.Equal("{\"apps\":[{\"app_id\":\"tavrin-test\",\"opt_out\":1}]}", sent[1].BodyText);
        Assert.False(rig.Await(rig.Client.GetOptInStatus(null)).SuccessValue.OptIn);

        rig.Await(rig.Client.SetOptInStatus(true, null));
        Assert.True(rig.Await(rig.Client.GetOptInStatus(null)).SuccessValue.OptIn);
    }

    /// <summary>
    /// The global entry is read first: at 1 it decides alone, even if the app's entry says 0. Then
    /// apps is searched for tavrin-test, and an entry without app_id met before it fails the read
    /// although a good one follows. Numbers may come as text, so "1" counts as 1. Messages are
    /// compared exactly, including the double space in "unable to parse  in apps".
    /// </summary>
    public static TheoryData<string, string, bool?, string?> OptOutReplies => new()
    {
        { "globally out", "{\"global\":{\"opt_out\":1},\"apps\":[{\"app_id\":\"tavrin-test\",\"opt_out\":0}]}", false, null },
        { "in for this app", "{\"global\":{\"opt_out\":0},\"apps\":[{\"app_id\":\"x\",\"opt_out\":1},{\"app_id\":\"tavrin-test\",\"opt_out\":0}]}", true, null },
        { "out for this app", "{\"global\":{\"opt_out\":0},\"apps\":[{\"app_id\":\"tavrin-test\",\"opt_out\":1}]}", false, null },
        { "a numeric text", "{\"global\":{\"opt_out\":\"0\"},\"apps\":[{\"app_id\":\"tavrin-test\",\"opt_out\":\"1\"}]}", false, null },
        { "no global", "{\"apps\":[]}", null, "unable to parse opt_out inside global" },
        { "an app without id", "{\"global\":{\"opt_out\":0},\"apps\":[{\"opt_out\":0},{\"app_id\":\"tavrin-test\",\"opt_out\":0}]}", null, "unable to parse  in apps" },
        { "this app without opt_out", "{\"global\":{\"opt_out\":0},\"apps\":[{\"app_id\":\"tavrin-test\"}]}", null, "unable to parse opt_out inside app_id : tavrin-test" },
        { "not listed", "{\"global\":{\"opt_out\":0},\"apps\":[{\"app_id\":\"x\",\"opt_out\":0}]}", null, "Didn't find app_id : tavrin-test in the response." },
        { "no apps", "{\"global\":{\"opt_out\":0}}", null, "Didn't find app_id : tavrin-test in the response." },
    };

    [Theory]
    [MemberData(nameof(OptOutReplies))]
    public void The_opt_in_status_follows_the_global_entry_then_this_apps(string name, string data, bool? optIn, string? message)
    {
        rig.Fake.Script("GET", OptOutPath, FakeReply.Json(200, "{\"status\":0,\"data\":" + data + "}"));

        var result = rig.Await(rig.Client.GetOptInStatus(null));

        if (optIn is { } expected)
        {
            Assert.True(result.IsSuccessful, name + ": " + result);
            Assert.Equal(expected, result.SuccessValue.OptIn);
        }
        else
        {
            Assert.Equal((OptInStatusError.InternalError, message), (result.ErrorValue, result.ErrorInfo!.Message));
        }
    }

    /// <summary>
    /// Naming a target under user authentication is refused, and here the message is just the name
    /// of the enum value, without the explanatory text the contact calls give.
    /// </summary>
    [Fact]
    public void A_refused_opt_in_read_carries_only_the_error_name()
    {
        var result = ServiceRig.Done(rig.Client.GetOptInStatus(new Pid(1)));

        Assert.Equal((OptInStatusError.PreconditionFailure, "PreconditionFailure"), (result.ErrorValue, result.ErrorInfo!.Message));
        Assert.Empty(rig.Fake.Requests);
    }

    /// <summary>
    /// A null error marks success; a null message beside an error marks a transport failure. The
    /// error object may sit under error or error_data, and the sign of its code does not matter:
    /// 4047 and -4047 both become RequestThrottled. A code without a mapping is shown negated, 12
    /// as -12. An HTTP 500 fails even though its body says status 0.
    /// </summary>
    public static TheoryData<string, FakeReply, SendPushNotificationError?, string?> StatusReplies => new()
    {
        { "status 0 alone", FakeReply.Json(200, "{\"status\":0}"), null, null },
        { "status 0 as text", FakeReply.Json(200, "{\"status\":\"0\"}"), null, null },
        { "status_code 0", FakeReply.Json(200, "{\"status_code\":0,\"other\":[]}"), null, null },
        { "a known code", FakeReply.Json(200, "{\"status\":7,\"error\":{\"code\":4047,\"message\":\"m\"}}"), SendPushNotificationError.RequestThrottled, "m" },
        { "a negative known code", FakeReply.Json(200, "{\"status\":\"7\",\"error_data\":{\"code\":-4047,\"message\":\"m\"}}"), SendPushNotificationError.RequestThrottled, "m" },
        { "an unknown code", FakeReply.Json(200, "{\"status\":7,\"error\":{\"code\":12,\"message\":\"m\"}}"), SendPushNotificationError.Unknown, "[Unknown Error Code: -12] m" },
        { "neither status", FakeReply.Json(200, "{\"error\":{\"code\":1,\"message\":\"m\"}}"), SendPushNotificationError.InternalError, "Unable to parse status/status_code from response data." },
        { "a status that is no number", FakeReply.Json(200, "{\"status\":\"ok\"}"), SendPushNotificationError.InternalError, "Unable to parse status/status_code from response data." },
        { "no error object", FakeReply.Json(200, "{\"status\":3}"), SendPushNotificationError.InternalError, "Unable to parse error info" },
        { "an error without message", FakeReply.Json(200, "{\"status\":3,\"error\":{\"code\":3}}"), SendPushNotificationError.InternalError, "Unable to parse error info" },
        { "an HTTP failure", FakeReply.Json(500, "{\"status\":0}"), SendPushNotificationError.InternalError, null },
        { "a reply that is not an object", FakeReply.NonObject(), SendPushNotificationError.InternalError, null },
    };

    [Theory]
    [MemberData(nameof(StatusReplies))]
    public void The_status_check_reads_status_then_status_code_and_the_error_object(string name, FakeReply reply, SendPushNotificationError? error, string? message)
    {
        rig.Fake.Script("POST", rig.Prefix + "/channel/pn/id/4242/send", reply);

        var result = rig.Await(rig.Client.SendPushNotification(new Pid(MessagingRig.Player), new PushNotificationParameters.Builder(7).Build()));

        if (error is null)
        {
            Assert.True(result.IsSuccessful, name + ": " + result);
            return;
        }

        Assert.True(result.ErrorValue == error, name + ": " + result.ErrorInfo);
        if (message is null)
        {
            // Transport failures are recognised by the type of the inner error, since no fixed
            // message is expected for them.
            Assert.IsType<WebErrorInfo<TransportError>>(result.ErrorInfo!.InnerError!.Error);
        }
        else
        {
            Assert.Equal(message, result.ErrorInfo!.Message);
        }
    }

    /// <summary>
    /// Each id is encoded before the joining commas are added, so the comma inside "a,b&amp;c"
    /// becomes %2C and cannot be taken for a separator. "gone" is not seeded in the fake and is
    /// simply missing from the result, with no error.
    /// </summary>
    [Fact]
    public void Campaign_ids_are_each_encoded_and_joined_and_their_states_read_back()
    {
        rig.Messaging.Campaigns["spring sale"] = 2;
        rig.Messaging.Campaigns["a,b&c"] = 1;

        var result = rig.Await(rig.Client.GetCampaignStatus(["spring sale", "a,b&c", "gone"]));

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(new Dictionary<string, int> { ["spring sale"] = 2, ["a,b&c"] = 1 }, result.SuccessValue.campaignsStatus);
        Assert.Equal("ids=spring%20sale,a%2Cb%26c,gone", rig.Single("GET", rig.Prefix + "/campaign/status").Query);
    }

    /// <summary>
    /// A data object without campaigns_status counts as no campaigns, but a missing data object
    /// fails, even with campaigns_status at the top level. The text "3" is read as an integer;
    /// "three" and 1.5 fail the whole read.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":{}}", true)]
    [InlineData("{\"data\":{\"campaigns_status\":{\"a\":\"3\"}}}", true)]
    [InlineData("{\"data\":{\"campaigns_status\":{\"a\":\"three\"}}}", false)]
    [InlineData("{\"data\":{\"campaigns_status\":{\"a\":1.5}}}", false)]
    [InlineData("{\"campaigns_status\":{}}", false)]
    public void A_campaign_state_that_is_no_integer_fails_the_read(string json, bool success)
    {
        rig.Fake.Script("GET", rig.Prefix + "/campaign/status", FakeReply.Json(200, json));

        var result = rig.Await(rig.Client.GetCampaignStatus([]));

        Assert.Equal(success, result.IsSuccessful);
        // An empty id list is still sent, with an empty ids value, and is not refused.
        Assert.Equal("ids=", rig.Fake.Requests[0].Query);
        if (!success)
        {
            Assert.Equal(GetCampaignStatusError.Unknown, result.ErrorValue);
        }
    }

    [Fact]
    public void The_container_hands_out_the_messaging_client()
    {
        var builder = new Quorvel.Core.Drak.Builder(new Quorvel.Core.DrakSettings(ServiceRig.AppId, "1.0"));
        builder.Register<DrakDependencyServicesMessaging>();
        using var container = builder.Build(false);

        var client = Assert.IsType<MessagingService>(container.Get<MessagingServiceBase>());
        // Compares by reference: the client must hold the container's own device info instance,
        // not an equal one built for itself.
        Assert.Same(container.Get<Quorvel.Core.Platform.DeviceInfoBase>(), client.DeviceInfoBase);
    }
}
