/*
 * Checks the JSON bodies, routes and results of email, A2U and push sends against a fake server.
 * Each test has its own rig over the server shared by the class: it makes a call, pumps or awaits
 * it, then compares the recorded request text and the result. Some tests script the reply to reach
 * the parsing and failure paths, and the last ones check refusals, where no request may be
 * recorded.
 */
using System.Text.Json.Nodes;
using Kit.Tests.Core;
using Kit.Tests.Net.Services;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Messaging;
using ServiceFake;

namespace Kit.Tests.Services.Messaging;

/// <summary>Single and batch sends on the three channels: bodies, paths and the per-recipient results of a batch.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class MessagingSendTests : IClassFixture<FakeServerFixture>, IDisposable
{
    /// <summary>
    /// The rig adds only this player to the fake, so Stranger has no contact and fails inside a
    /// batch that succeeds as a whole.
    /// </summary>
    private static readonly Pid Known = new(MessagingRig.Player);
    private static readonly Pid Stranger = new(9001);

    private readonly MessagingRig rig;

    public MessagingSendTests(FakeServerFixture fixture) => rig = new MessagingRig(fixture.Server);

    public void Dispose() => rig.Dispose();

    private static BasicNotificationParameters Template7 => new BasicNotificationParameters.Builder(7).Build();

    [Theory]
    [InlineData("email")]
    [InlineData("a2u")]
    [InlineData("pn")]
    public void A_single_send_posts_the_template_to_the_recipients_path_without_naming_it_again(string channel)
    {
        // The cast makes Task the type of the switch, so one variable can hold whichever typed
        // task the channel yields.
        var task = channel switch
        {
            "email" => (Task)rig.Client.SendEmail(Known, Template7),
            "a2u" => rig.Client.SendA2U(Known, Template7),
            _ => rig.Client.SendPushNotification(Known, new PushNotificationParameters.Builder(7).Build()),
        };
        rig.Rig.Pump(task);

        Assert.Equal("{\"template_id\":7}", rig.Single("POST", rig.Prefix + "/channel/" + channel + "/id/4242/send").BodyText);
        Assert.Equal(channel, Assert.Single(rig.Messaging.Sent).Channel);
    }

    [Fact]
    public void Push_parameters_write_every_part_in_order()
    {
        var parameters = new PushNotificationParameters.Builder(3)
        {
            TemplateParameters = new Dictionary<string, object?> { ["name"] = "Ann", ["n"] = 2 },
            Locale = "fr",
            ExtraData = new Dictionary<string, string> { ["deep"] = "link" },
            AmazonOptions = new PnOptionsAmazon { ConsolidationKey = "ck" },
            AndroidOptions = new PnOptionsAndroid { CollapseKey = "k" },
            IOSOptions = new PnOptionsIOS { Badge = 2, Sound = "ding" },
        }.Build();

        rig.Await(rig.Client.SendPushNotification(Known, parameters));

        // The comparison is on text, so order counts: amazon is written last although it is set
        // before the other two. The iOS part writes its unset members as null or false, while
        // android and amazon show just the key that was set.
        Assert.Equal(
            "{\"template_id\":3,\"params\":{\"name\":\"Ann\",\"n\":2},\"locale\":\"fr\",\"extra\":{\"deep\":\"link\"}," +
            "\"android\":{\"collapse_key\":\"k\"}," +
            "\"ios\":{\"action_loc_key\":null,\"badge\":2,\"category\":null,\"mutable\":false,\"silent\":false,\"sound\":\"ding\"}," +
            "\"amazon\":{\"consolidation_key\":\"ck\"}}",
            rig.Single("POST", rig.Prefix + "/channel/pn/id/4242/send").BodyText);
    }

    [Fact]
    public void A_batch_to_many_names_each_recipient_and_gets_one_result_each()
    {
        var result = rig.Await(rig.Client.SendBatchEmail([Known, Stranger], Template7));

        // One recipient fails here, yet the batch itself is a success; the failures of single
        // recipients are found in SuccessValue, in the order of the recipients.
        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal(
            "[{\"template_id\":7,\"yelmid\":\"4242\"},{\"template_id\":7,\"yelmid\":\"9001\"}]",
            rig.Single("POST", rig.Prefix + "/channel/email/batchsend").BodyText);
        Assert.Equal(2, result.SuccessValue.Length);
        Assert.True(result.SuccessValue[0].IsSuccessful);
        // The fake's code -404 is answered as Unknown, and the number survives only in the message
        // text.
        Assert.Equal((SendEmailError.Unknown, "[Unknown Error Code: -404] No contact for this player."), (result.SuccessValue[1].ErrorValue, result.SuccessValue[1].ErrorInfo!.Message));
    }

    [Fact]
    public void A_batch_of_own_parameters_sends_them_in_map_order()
    {
        // Stranger is entered first, so a body and results in the order 9001, 4242 show that the
        // map's order is kept and the ids are not sorted. The yelmid is written after the
        // parameters' own members, here after the locale.
        var batch = new Dictionary<Pid, BasicNotificationParameters>
        {
            [Stranger] = new BasicNotificationParameters.Builder(1) { Locale = "de" }.Build(),
            [Known] = new BasicNotificationParameters.Builder(2).Build(),
        };

        var result = rig.Await(rig.Client.SendBatchA2U(batch));

        Assert.Equal(
            "[{\"template_id\":1,\"locale\":\"de\",\"yelmid\":\"9001\"},{\"template_id\":2,\"yelmid\":\"4242\"}]",
            rig.Single("POST", rig.Prefix + "/channel/a2u/batchsend").BodyText);
        Assert.Equal([false, true], result.SuccessValue.Select(r => r.IsSuccessful));
        Assert.IsType<JsonArray>(Assert.Single(rig.Messaging.Sent).Body);
    }

    [Fact]
    public void An_empty_batch_sends_an_empty_array_and_gets_an_empty_result()
    {
        // An empty list is not handled like a null one, which is refused before sending: here a
        // POST still goes out.
        var result = rig.Await(rig.Client.SendBatchPushNotification([], new PushNotificationParameters.Builder(1).Build()));

        Assert.Equal("[]", rig.Single("POST", rig.Prefix + "/channel/pn/batchsend").BodyText);
        Assert.True(result.IsSuccessful);
        Assert.Empty(result.SuccessValue);
    }

    [Fact]
    public void A_well_formed_batch_reply_gives_each_element_its_own_typed_result()
    {
        // Three elements answer one recipient, so the results follow the reply's length and not
        // the recipient list. Status 0 is a success. Status 5 takes its code from error, where
        // 4047 gives RequestThrottled, or from error_data, where 2 gives PreconditionFailure.
        rig.Fake.Script("POST", rig.Prefix + "/channel/pn/batchsend", FakeReply.Json(200,
            "{\"data\":[{\"status_code\":0},{\"status_code\":5,\"error\":{\"code\":4047,\"message\":\"slow\"}},{\"status_code\":5,\"error_data\":{\"code\":2,\"message\":\"x\"}}]}"));

        var result = rig.Await(rig.Client.SendBatchPushNotification([Known], new PushNotificationParameters.Builder(1).Build()));

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.True(result.SuccessValue[0].IsSuccessful);
        Assert.Equal((SendPushNotificationError.RequestThrottled, "slow"), (result.SuccessValue[1].ErrorValue, result.SuccessValue[1].ErrorInfo!.Message));
        Assert.Equal(SendPushNotificationError.PreconditionFailure, result.SuccessValue[2].ErrorValue);
    }

    /// <summary>
    /// In turn: an element without a status, a failure without an error, an error without a code, a
    /// status that is not a number, a null element, data that is an object, and no data. The first
    /// case also holds a good element, whose result is lost with the rest.
    /// </summary>
    [Theory]
    [InlineData("{\"data\":[{\"status_code\":0},{}]}")]
    [InlineData("{\"data\":[{\"status_code\":3}]}")]
    [InlineData("{\"data\":[{\"status_code\":3,\"error\":{\"message\":\"m\"}}]}")]
    [InlineData("{\"data\":[{\"status_code\":\"zero\"}]}")]
    [InlineData("{\"data\":[null]}")]
    [InlineData("{\"data\":{}}")]
    [InlineData("{}")]
    public void A_malformed_element_fails_the_whole_batch(string json)
    {
        rig.Fake.Script("POST", rig.Prefix + "/channel/email/batchsend", FakeReply.Json(200, json));

        var result = rig.Await(rig.Client.SendBatchEmail([Known], Template7));

        Assert.Equal((SendBatchEmailError.Unknown, "An exception occurred while parsing the response."), (result.ErrorValue, result.ErrorInfo!.Message));
    }

    [Fact]
    public void A_failed_batch_request_is_the_batchs_internal_error()
    {
        // A failed HTTP status gives InternalError with its own text, which keeps it apart from
        // the Unknown given for a 200 whose body can't be parsed.
        rig.Fake.Script("POST", rig.Prefix + "/channel/a2u/batchsend", FakeReply.Status(503));

        var result = rig.Await(rig.Client.SendBatchA2U([Known], Template7));

        Assert.Equal((SendBatchA2UError.InternalError, "ExtractResponse antecedent was not successful."), (result.ErrorValue, result.ErrorInfo!.Message));
    }

    /// <summary>
    /// Each row holds a case name, the call and a text the error message must contain. The call
    /// takes the client as an argument because this static table has no access to the rig of the
    /// running test.
    /// </summary>
    public static TheoryData<string, Func<MessagingService, Task>, string> Refusals => new()
    {
        { "no parameters", c => c.SendEmail(Known, null), "parameters" },
        { "no recipients", c => c.SendBatchEmail(null, Template7), "recipients" },
        { "no batch", c => c.SendBatchA2U(null), "batchParameters" },
        { "a recipient without parameters", c => c.SendBatchA2U(new Dictionary<Pid, BasicNotificationParameters> { [Known] = null! }), "batchParameters holds" },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_send_without_what_it_needs_is_refused_and_sends_nothing(string name, Func<MessagingService, Task> call, string text)
    {
        var task = call(rig.Client);

        // Nothing pumps the rig here, so a refusal has to be complete as soon as the call returns.
        Assert.True(task.IsCompleted, name);
        // The variable is a plain Task, so the result is read by reflection and cast to the common
        // base. The error is compared by its number, -2, because the sends have different error
        // enums.
        var error = (Quorvel.Core.Util.Result)task.GetType().GetProperty("Result")!.GetValue(task)!;
        Assert.Equal(-2, (int)error.ErrorValue!);
        Assert.Contains(text, error.ErrorInfo!.Message, StringComparison.Ordinal);
        Assert.Empty(rig.Fake.Requests);
    }

    [Fact]
    public void Sends_without_a_session_are_refused()
    {
        // The rig signs in while it is built, so the session has to be taken away again before the
        // calls.
        rig.Rig.Client.SetSession(null);

        Assert.Equal(SendA2UError.PreconditionFailure, ServiceRig.Done(rig.Client.SendA2U(Known, Template7)).ErrorValue);
        Assert.Equal(SendBatchPushNotificationError.PreconditionFailure, ServiceRig.Done(rig.Client.SendBatchPushNotification([Known], new PushNotificationParameters())).ErrorValue);
        Assert.Empty(rig.Fake.Requests);
    }
}
