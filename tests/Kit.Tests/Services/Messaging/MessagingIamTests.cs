/*
 * Checks the in-app message calls of MessagingService against the fake server: which JSON becomes
 * a message, which messages are dropped, what queries and bodies are sent, and which calls are
 * refused before sending. Parsing tests assemble an inbox from Message and Template and fetch it
 * through Page, which insists on a successful read, so a bad message shows only as a missing one.
 * Tests of the reply's outer shape script the raw reply instead. One test swaps the process-wide
 * WallClock.Provider, so Dispose puts it back.
 */
using Kit.Tests.Core;
using Kit.Tests.Net.Services;
using Platform.Time;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Messaging;
using ServiceFake;
using DevicePlatform = Quorvel.Core.Platform.Platform;

namespace Kit.Tests.Services.Messaging;

/// <summary>The in-app channel: the inbox contact, message pages and their drop rules per platform, read states and view reports.</summary>
[Collection(ProcessWideStateCollection.Name)]
public sealed class MessagingIamTests : IClassFixture<FakeServerFixture>, IDisposable
{
    /// <summary>
    /// Holds what a message needs to be kept. The Dropped rows and the local-time test cut or swap
    /// exact pieces of this text with Replace, which does nothing when the piece is not found;
    /// after an edit here those pieces must still match, or a row would test a good message.
    /// </summary>
    private const string Template =
        "\"subject\":\"Hi\",\"contents\":\"Body\",\"endtime\":\"2024-06-01T00:00:00+02:00\",\"cooldown\":\"24\",\"max_view_count\":3";

    private readonly MessagingRig rig;

    public MessagingIamTests(FakeServerFixture fixture) => rig = new MessagingRig(fixture.Server);

    private string Inbox => rig.Prefix + "/channel/iam/id/4242";

    public void Dispose()
    {
        // The provider is static, so a zone left in place would leak into whatever test runs next
        // in the process.
        WallClock.Provider = TimeProvider.System;
        rig.Dispose();
    }

    /// <summary>
    /// Platform and template are pasted in as raw JSON, so a caller can pass malformed shapes. The
    /// send key follows the id, sk-2 for id 2, and the "no send key" row relies on that to cut it
    /// out.
    /// </summary>
    private static string Message(int id, string channel = "iam", string platform = "{\"all\":{}}", string template = Template, string top = "") =>
        "{\"messageId\":" + id + top + ",\"meta\":{\"channel\":\"" + channel + "\",\"sendkey\":\"sk-" + id + "\",\"template\":{" + template +
        ",\"platform\":" + platform + "}}}";

    /// <summary>
    /// Fetches with the client of the given platform, since the platform decides which messages
    /// survive. Success is asserted here, so callers look only at the lists.
    /// </summary>
    private GetIamMessagesResponse Page(string inboxJson, DevicePlatform platform = DevicePlatform.Android)
    {
        rig.Messaging.InboxJson = inboxJson;
        var result = rig.Await(rig.For(platform).GetIamMessages(0, 0, 20, IamFetchMessageType.Both));
        Assert.True(result.IsSuccessful, result.ToString());
        return result.SuccessValue;
    }

    [Fact]
    public void A_message_reads_every_field()
    {
        var full =
            "{\"messageId\":11,\"creationTime\":1714550400.5,\"meta\":{\"channel\":\"iam\",\"sendkey\":\"sk-11\",\"campaign\":\"spring\",\"vars\":{\"a\":1}," +
            "\"loc_vars\":{\"en\":{\"t\":\"x\"}},\"read_status\":{\"count\":2,\"lastread\":\"2024-05-01T08:30:00Z\"},\"template\":{\"subject\":\"Hi\",\"contents\":\"Body\"," +
            "\"panel_title\":\"P\",\"panel_desc\":\"D\",\"endtime\":\"2024-06-01T00:00:00+02:00\",\"cooldown\":24,\"max_view_count\":\"3\"," +
            "\"platform\":{\"android\":{\"priority\":5,\"hide\":false}}}}}";

        var message = Assert.Single(Page("{\"iam\":[" + full + "]}").InAppMessages);

        Assert.Equal((11, IamType.InAppMessage, "Hi", "Body", "P", "D"), (message.Id, message.Type, message.Title, message.Content, message.ShortTitle, message.ShortContent));
        // Here cooldown is a number and max_view_count a text, the other way round from Template,
        // so between them both members are read in both forms. Priority and the hide flag come
        // from the android entry, Page's default platform.
        Assert.Equal(("sk-11", "spring", 24, 3, 5, false), (message.SendKey, message.CampaignId, message.CoolDownHours, message.MaxViewCount, message.Priority, message.HideMessage));
        // The creation time is in Unix seconds with a fraction: 1714550400.5 is 08:00:00.500 UTC
        // on 1 May 2024.
        Assert.Equal(new DateTime(2024, 5, 1, 8, 0, 0, 500, DateTimeKind.Utc), message.CreatedTime);
        // Midnight at +02:00 is 22:00 UTC on the day before. Kind is compared separately because
        // DateTime equality looks only at the ticks.
        Assert.Equal((new DateTime(2024, 5, 31, 22, 0, 0, DateTimeKind.Utc), DateTimeKind.Utc), (message.EndTime, message.EndTime.Kind));
        Assert.Equal(1L, message.UserData!["a"]);
        Assert.NotNull(message.LocalizedUserData!["en"]);
        Assert.Equal((2, new DateTime(2024, 5, 1, 8, 30, 0, DateTimeKind.Utc)), (message.Metadata!.ReadCount, message.Metadata.LastRead));
    }

    /// <summary>
    /// Android meets its own entry first, which hides the message, and the later all entry does not
    /// bring it back. The others pass over android and the empty name, whose priority 9 never
    /// shows, and take 3 from all. Amazon does not count as android.
    /// </summary>
    [Theory]
    [InlineData(DevicePlatform.Android, null)]
    [InlineData(DevicePlatform.iOS, 3)]
    [InlineData(DevicePlatform.Amazon, 3)]
    [InlineData(DevicePlatform.Windows, 3)]
    public void The_first_platform_entry_that_matches_decides(DevicePlatform platform, int? priority)
    {
        var messages = Page("{\"iam\":[" + Message(1, platform: "{\"android\":{\"hide\":true},\"\":{\"priority\":9},\"all\":{\"priority\":3}}") + "]}", platform).InAppMessages;

        // A dropped message leaves the list empty, which gives null here; two messages would make
        // SingleOrDefault throw.
        Assert.Equal(priority, messages.SingleOrDefault()?.Priority);
    }

    /// <summary>
    /// Read for Android. An android entry that is not an object is passed over, so the all entry
    /// after it keeps the message. In the last row all comes first and hides it: the order in the
    /// JSON decides, not which entry is more specific.
    /// </summary>
    [Theory]
    [InlineData("{\"ios\":{\"priority\":1}}", false)]
    [InlineData("{\"android\":true,\"all\":{\"priority\":2}}", true)]
    [InlineData("{}", false)]
    [InlineData("[{\"all\":{}}]", false)]
    [InlineData("{\"all\":{\"hide\":true},\"android\":{}}", false)]
    public void A_message_for_no_entry_of_this_platform_is_dropped(string platforms, bool kept)
    {
        Assert.Equal(kept, Page("{\"iam\":[" + Message(1, platform: platforms) + "]}").InAppMessages.Count == 1);
    }

    /// <summary>
    /// Each bad message would carry id 2 if it were kept, or has no id at all, so it would stand
    /// out between the good ids 1 and 3.
    /// </summary>
    public static TheoryData<string, string> Dropped => new()
    {
        { "no max_view_count", Message(2, template: "\"subject\":\"s\",\"contents\":\"c\",\"endtime\":\"2024-06-01\",\"cooldown\":\"1\"") },
        { "a max_view_count that is no integer", Message(2, template: Template.Replace("\"max_view_count\":3", "\"max_view_count\":\"many\"", StringComparison.Ordinal)) },
        { "a cooldown with a fraction", Message(2, template: Template.Replace("\"cooldown\":\"24\"", "\"cooldown\":1.5", StringComparison.Ordinal)) },
        { "an end time that is no date", Message(2, template: Template.Replace("2024-06-01T00:00:00+02:00", "soon", StringComparison.Ordinal)) },
        { "no subject", Message(2, template: Template.Replace("\"subject\":\"Hi\",", string.Empty, StringComparison.Ordinal)) },
        { "an unknown channel", Message(2, channel: "push") },
        { "no meta", "{\"messageId\":2}" },
        { "no id at all", "{\"meta\":{}}" },
        { "no send key", Message(2).Replace("\"sendkey\":\"sk-2\",", string.Empty, StringComparison.Ordinal) },
    };

    [Theory]
    [MemberData(nameof(Dropped))]
    public void A_message_that_cannot_be_read_is_dropped_and_the_others_keep_their_order(string name, string bad)
    {
        // The bad message sits between two good ones, followed by a bare 7 and a null, so elements
        // that are not objects must be skipped as well without failing the page.
        var messages = Page("{\"iam\":[" + Message(1) + "," + bad + ",7,null," + Message(3) + "]}").InAppMessages;

        Assert.True(messages.Select(m => m.Id).SequenceEqual([1, 3]), name);
    }

    /// <summary>
    /// messageId wins only when it is a non-zero JSON number. With 0 or the text "7" the value of
    /// messageID is taken, 42 in both rows.
    /// </summary>
    [Theory]
    [InlineData("\"messageId\":0,\"messageID\":42", 42)]
    [InlineData("\"messageId\":\"7\",\"messageID\":42", 42)]
    [InlineData("\"messageID\":5", 5)]
    [InlineData("\"messageId\":6,\"messageID\":42", 6)]
    public void The_id_falls_back_to_messageID(string ids, int id)
    {
        var element = Message(1).Replace("\"messageId\":1", ids, StringComparison.Ordinal);

        Assert.Equal(id, Assert.Single(Page("{\"iam\":[" + element + "]}").InAppMessages).Id);
    }

    /// <summary>
    /// The name of the list decides where a message lands, and the channel sets only its Type:
    /// message 1 stays in InAppMessages although its channel is newsfeed. Message 6, in an unknown
    /// list, turns up in none of the four.
    /// </summary>
    [Fact]
    public void Each_list_goes_to_its_own_part_and_a_channel_sets_only_the_type()
    {
        var page = Page(
            "{\"iam\":[" + Message(1, channel: "newsfeed") + "],\"iam_global\":[" + Message(2) + "],\"newsfeed\":[" + Message(3, channel: "newsfeed") +
            "],\"newsfeed_global\":[" + Message(4, channel: "newsfeed") + "," + Message(5, channel: "newsfeed") + "],\"other\":[" + Message(6) + "]}");

        Assert.Equal((1, IamType.NewsFeedItem), (page.InAppMessages.Single().Id, page.InAppMessages.Single().Type));
        Assert.Equal(2, page.InAppMessagesGlobal.Single().Id);
        Assert.Equal(3, page.NewsFeed.Single().Id);
        Assert.Equal([4, 5], page.NewsFeedGlobal.Select(m => m.Id));
    }

    [Fact]
    public void An_end_time_without_a_zone_is_the_devices_local_time()
    {
        // Must be set before the page is parsed. A fixed +03 zone makes the outcome independent of
        // the machine: 12:00 local time becomes 09:00 UTC.
        WallClock.Provider = new ZoneOnly(TimeZoneInfo.CreateCustomTimeZone("UTC+03", TimeSpan.FromHours(3), "UTC+03", "UTC+03"));

        var message = Page("{\"iam\":[" + Message(1, template: Template.Replace("2024-06-01T00:00:00+02:00", "2024-06-01 12:00:00", StringComparison.Ordinal)) + "]}")
            .InAppMessages.Single();

        Assert.Equal(new DateTime(2024, 6, 1, 9, 0, 0, DateTimeKind.Utc), message.EndTime);
    }

    /// <summary>
    /// An empty data object is a valid page with four empty lists. A missing one, or an array in
    /// its place, fails the read with Unknown.
    /// </summary>
    [Theory]
    [InlineData("{}", true)]
    [InlineData("{\"data\":{}}", false)]
    [InlineData("{\"data\":[]}", true)]
    public void A_page_needs_its_data_object(string json, bool fails)
    {
        rig.Fake.Script("GET", Inbox + "/messages", FakeReply.Json(200, json));

        var result = rig.Await(rig.Client.GetIamMessages(0, 0, 10, IamFetchMessageType.Both));

        Assert.Equal(!fails, result.IsSuccessful);
        if (fails)
        {
            Assert.Equal((IamApiError.Unknown, "An exception occurred while parsing the response."), (result.ErrorValue, result.ErrorInfo!.Message));
        }
        else
        {
            Assert.Empty(result.SuccessValue.InAppMessages.Concat(result.SuccessValue.InAppMessagesGlobal).Concat(result.SuccessValue.NewsFeed).Concat(result.SuccessValue.NewsFeedGlobal));
        }
    }

    /// <summary>
    /// A limit of 500 goes out as 100, while 100 and 1 pass unchanged. The type is sent only when
    /// it narrows the fetch to one kind; Both and the undefined value 9 leave it out.
    /// </summary>
    [Theory]
    [InlineData(3, 4, 500, IamFetchMessageType.NewsFeedItem, "start=3&startglobal=4&limit=100&type=newsfeed")]
    [InlineData(0, 0, 100, IamFetchMessageType.InAppMessage, "start=0&startglobal=0&limit=100&type=iam")]
    [InlineData(0, 0, 1, IamFetchMessageType.Both, "start=0&startglobal=0&limit=1")]
    [InlineData(0, 0, 1, (IamFetchMessageType)9, "start=0&startglobal=0&limit=1")]
    public void A_page_asks_from_both_starts_with_its_limit_cut_to_100(int start, int startGlobal, int limit, IamFetchMessageType type, string query)
    {
        rig.Await(rig.Client.GetIamMessages(start, startGlobal, limit, type));

        Assert.Equal(query, rig.Single("GET", Inbox + "/messages").Query);
    }

    /// <summary>
    /// The times are computed inside the delegates, when the call is made, so a minute in the
    /// future is still in the future however long the rows have waited. AsPlain brings calls with
    /// different success types to the one type the column holds.
    /// </summary>
    public static TheoryData<string, Func<MessagingService, Task<Result<IamApiError>>>> Refusals => new()
    {
        { "limit 0", c => AsPlain(c.GetIamMessages(0, 0, 0, IamFetchMessageType.Both)) },
        { "a negative start", c => AsPlain(c.GetIamMessages(-1, 0, 5, IamFetchMessageType.Both)) },
        { "a negative global start", c => AsPlain(c.GetIamMetadata(0, -1, 5)) },
        { "metadata limit 0", c => AsPlain(c.GetIamMetadata(0, 0, 0)) },
        { "a view a minute in the future", c => c.UpdateIamMetadata(1, false, 1, DateTime.UtcNow.AddMinutes(1)) },
        { "no views", c => c.UpdateIamMetadata(1, false, 0, DateTime.UtcNow) },
        { "a negative message id", c => c.UpdateIamMetadata(-1, false, 1, DateTime.UtcNow) },
        { "an inbox without locale", c => AsPlain(c.SaveIamContact("", null)) },
        { "an inbox for someone else under user authentication", c => AsPlain(c.SaveIamContact("en", new Yelmid(7))) },
    };

    [Theory]
    [MemberData(nameof(Refusals))]
    public void A_refused_in_app_call_sends_nothing(string name, Func<MessagingService, Task<Result<IamApiError>>> call)
    {
        var result = ServiceRig.Done(call(rig.Client));

        Assert.True(result.ErrorValue == IamApiError.PreconditionFailure, name);
        Assert.Empty(rig.Fake.Requests);
    }

    [Fact]
    public void Without_a_session_account_the_inbox_calls_are_refused_rather_than_sent_for_player_0()
    {
        rig.Rig.Client.SetSession(null);
        rig.Rig.Client.SetInternalAuth();

        // The message check ties the refusal to the missing account, not to some other
        // precondition.
        Assert.Contains(MessagingService.NoSessionAccount, ServiceRig.Done(rig.Client.GetIamMessages(0, 0, 5, IamFetchMessageType.Both)).ErrorInfo!.Message, StringComparison.Ordinal);
        Assert.Equal(IamApiError.PreconditionFailure, ServiceRig.Done(rig.Client.GetIamMetadata(0, 0, 5)).ErrorValue);
        // The view lies a minute in the past, so the rule against future views cannot be what
        // refuses it.
        Assert.Equal(IamApiError.PreconditionFailure, ServiceRig.Done(rig.Client.UpdateIamMetadata(1, true, 1, DateTime.UtcNow.AddMinutes(-1))).ErrorValue);

        var zero = ServiceRig.SignedIn("user-token", 4242);
        // A session whose account id is 0 counts as having no account, so no request goes out with
        // 0 in its path.
        zero.Yelmid = new Yelmid(0);
        rig.Rig.Client.SetSession(zero);
        Assert.Equal(IamApiError.PreconditionFailure, ServiceRig.Done(rig.Client.GetIamMessages(0, 0, 5, IamFetchMessageType.Both)).ErrorValue);
        Assert.Empty(rig.Fake.Requests);
    }

    [Fact]
    public void The_inbox_contact_sends_its_locale_and_reads_the_inbox_id()
    {
        var result = rig.Await(rig.Client.SaveIamContact("en-GB", null));

        Assert.True(result.IsSuccessful, result.ToString());
        Assert.Equal((4242L, "inbox-4242"), (result.SuccessValue.Id.Value, result.SuccessValue.ChannelId));
        Assert.Equal("{\"locale\":\"en-GB\"}", rig.Single("PUT", Inbox).BodyText);
    }

    [Fact]
    public void A_view_is_reported_in_utc_with_its_z_and_its_read_state_comes_back()
    {
        rig.Messaging.TrackViews(4242, 17).TrackViews(4242, 18);
        // Gives 08:30 sharp on a recent day. Whole seconds matter, because the wire stamp has no
        // fraction and the time read back must equal this one exactly.
        var utc = DateTime.SpecifyKind(DateTime.UtcNow.AddHours(-2).Date.AddHours(8.5), DateTimeKind.Utc);
        // A view in the future would be refused. At 11:00 UTC the candidate is 08:30 today and
        // stays; at 07:00 it is still ahead, so it moves to yesterday.
        if (utc > DateTime.UtcNow) utc = utc.AddDays(-1);
        // The same instant with local kind. Both reports must carry the same stamp, which shows
        // that a local time is converted and not merely given a Z.
        var local = utc.ToLocalTime();

        Assert.True(rig.Await(rig.Client.UpdateIamMetadata(17, true, 2, utc)).IsSuccessful);
        Assert.True(rig.Await(rig.Client.UpdateIamMetadata(18, false, 1, local)).IsSuccessful);

        var stamp = utc.ToString("yyyy-MM-dd'T'HH:mm:ss'Z'", System.Globalization.CultureInfo.InvariantCulture);
        Assert.Equal("{\"global\":true,\"count\":2,\"lastread\":\"" + stamp + "\"}", rig.Single("PUT", Inbox + "/message/17/meta").BodyText);
        Assert.Equal("{\"global\":false,\"count\":1,\"lastread\":\"" + stamp + "\"}", rig.Single("PUT", Inbox + "/message/18/meta").BodyText);

        var states = rig.Await(rig.Client.GetIamMetadata(0, 0, 250));
        Assert.True(states.IsSuccessful, states.ToString());
        Assert.Equal("start=0&startglobal=0&limit=100", rig.Single("GET", Inbox + "/metas").Query);
        Assert.Equal([(17, true, 2), (18, false, 1)], states.SuccessValue.MetaDataPayloads.Select(p => (p.MessageId, p.IsGlobal, p.Metadata!.ReadCount)));
        Assert.All(states.SuccessValue.MetaDataPayloads, p => Assert.Equal(utc, p.Metadata!.LastRead));
    }

    /// <summary>
    /// A count of -1 marks a read that must fail. Null elements are skipped, but an empty object is
    /// kept, hence 2 in the second row. Once read_status is present, a missing or unreadable
    /// lastread fails the whole read, while a missing count does not.
    /// </summary>
    [Theory]
    [InlineData("{}", 0)]
    [InlineData("{\"data\":[null,{},{\"message_id\":3,\"global\":true}]}", 2)]
    [InlineData("{\"data\":[{\"read_status\":{\"count\":1}}]}", -1)]
    [InlineData("{\"data\":[{\"read_status\":{\"lastread\":\"yesterday\"}}]}", -1)]
    [InlineData("{\"data\":[{\"read_status\":{\"lastread\":\"2024-05-01T08:30:00Z\"}}]}", 1)]
    public void Read_states_need_a_date_wherever_there_is_a_read_status(string json, int count)
    {
        rig.Fake.Script("GET", Inbox + "/metas", FakeReply.Json(200, json));

        var result = rig.Await(rig.Client.GetIamMetadata(0, 0, 5));

        Assert.Equal(count >= 0, result.IsSuccessful);
        if (count >= 0)
        {
            Assert.Equal(count, result.SuccessValue.MetaDataPayloads.Count);
        }
        else
        {
            Assert.Equal(IamApiError.Unknown, result.ErrorValue);
        }
    }

    /// <summary>
    /// Task&lt;T&gt; is not covariant, so a task of the richer result cannot stand in for a task of
    /// the plain one; awaiting it lets the result itself be returned as the plain type.
    /// </summary>
    private static async Task<Result<IamApiError>> AsPlain<T>(Task<Result<T, IamApiError>> task) => await task;

    /// <summary>
    /// Replaces only the local zone. The current time still comes from the TimeProvider base class,
    /// which reads the system clock, so checks against now behave as usual.
    /// </summary>
    private sealed class ZoneOnly(TimeZoneInfo zone) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => zone;
    }
}
