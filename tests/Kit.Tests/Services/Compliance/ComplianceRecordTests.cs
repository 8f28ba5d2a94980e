/*
 * Checks the compliance data types as text: the JSON they write and read, what their text form
 * shows, and how they compare. It also covers the player portal link and what the container
 * resolves for the two compliance base types. Expected values are complete literal strings, so a
 * change in member order, null handling or casing fails a test. The class joins the process-wide
 * state collection, so its tests do not run in parallel with others in that collection.
 */
using Kit.Tests.Net.Services;
using Quorvel.Core.JsonUtil;
using Quorvel.Drak.Services.Common;
using Quorvel.Drak.Services.Compliance;
using Quorvel.Drak.Services.Compliance.Impl;

namespace Kit.Tests.Services.Compliance;

[Collection(Kit.Tests.Core.ProcessWideStateCollection.Name)]
public sealed class ComplianceRecordTests
{
    [Fact]
    public void A_pin_reply_writes_its_members_in_order_and_its_text_form_hides_the_pin()
    {
        var reply = new PlayerGeneratePinResponse(12, new Pid(20000000001), "482913");

        Assert.Equal("{\"app_id\":12,\"player_id\":20000000001,\"pin\":\"482913\"}", reply.ToJson().ToString());
        Assert.Equal("{\"app_id\":12,\"player_id\":20000000001,\"pin\":\"[Redacted]\"}", reply.ToString());
        // The overload that takes a flag must hide the PIN as well, not only the plain text form.
        Assert.DoesNotContain("482913", reply.ToString(true), StringComparison.Ordinal);
        Assert.Equal(reply, PlayerGeneratePinResponse.Parse(reply.ToJson().ToString()));
        Assert.Equal(reply.GetHashCode(), new PlayerGeneratePinResponse(12, new Pid(20000000001), "482913").GetHashCode());
        // The PINs differ in the last digit alone, so equality has to compare the PIN even though
        // the text form hides it.
        Assert.NotEqual(reply, new PlayerGeneratePinResponse(12, new Pid(20000000001), "482914"));
    }

    /// <summary>
    /// The first row has an unknown nested member that is skipped and a player id of -5 that is
    /// read as 0. Absent and null members give the same defaults: 0 for both ids and null for the
    /// PIN.
    /// </summary>
    [Theory]
    [InlineData("{\"pin\":\"1\",\"x\":{\"y\":[1,2]},\"player_id\":-5}", 0, 0, "1")]
    [InlineData("{\"app_id\":null,\"player_id\":null,\"pin\":null}", 0, 0, null)]
    [InlineData("{}", 0, 0, null)]
    public void A_pin_reply_reads_what_it_knows_and_leaves_the_rest(string json, int appId, long playerId, string? pin)
    {
        var reply = PlayerGeneratePinResponse.Parse(json)!;
        Assert.Equal((appId, playerId, pin), (reply.AppId, reply.PlayerId.Value, reply.Pin));
    }

    /// <summary>
    /// Null counts as absent, but a value of another JSON kind throws: a number for the PIN, text
    /// for the app id, or an array in place of the object.
    /// </summary>
    [Theory]
    [InlineData("{\"pin\":5}")]
    [InlineData("{\"app_id\":\"12\"}")]
    [InlineData("[]")]
    public void A_member_of_the_wrong_kind_is_a_parse_error(string json) =>
        Assert.Throws<ParseException>(() => PlayerGeneratePinResponse.Parse(json));

    [Fact]
    public void Error_data_writes_its_category_only_when_the_table_names_it()
    {
        Assert.Equal(
            "{\"code\":1,\"category\":\"Compliance.Player.Deleted\",\"message\":\"m\",\"details\":\"d\"}",
            new ComplianceErrorData(1, ComplianceServiceErrorCategory.PlayerDeleted, "m", "d").ToJson().ToString());
        // Precondition has no name in the table, so the category member is left out entirely,
        // while null details are still written.
        Assert.Equal(
            "{\"code\":4998,\"message\":\"PreconditionFailure\",\"details\":null}",
            new ComplianceErrorData(4998, ComplianceServiceErrorCategory.Precondition, "PreconditionFailure", null).ToString());
        Assert.Null(ComplianceErrorData.Parse("null"));
        // Names are matched with their case, so the lower-case form of a known category reads as
        // Unknown.
        Assert.Equal(ComplianceServiceErrorCategory.Unknown, ComplianceErrorData.Parse("{\"category\":\"compliance.player.deleted\"}")!.Category);
    }

    /// <summary>
    /// A slash is added only when the path lacks one, so the first two rows give the same link. A
    /// null path adds nothing between the player id and the query.
    /// </summary>
    [Theory]
    [InlineData("requests", "/requests")]
    [InlineData("/requests", "/requests")]
    [InlineData(null, "")]
    public void The_portal_link_puts_the_path_after_the_player(string? path, string expected)
    {
        var link = ComplianceUtils.PortalUrlAutoLogin(12, new Pid(4242), "482913", path);
        Assert.Equal(ComplianceUtils.PortalUrl + "/#/app/12/player/4242" + expected + "?playerPin=482913", link);
    }

    [Fact]
    public void The_container_hands_out_the_client_and_the_cache()
    {
        var builder = new Quorvel.Core.Drak.Builder(new Quorvel.Core.DrakSettings(ServiceRig.AppId, "1.0"));
        builder.Register<DrakDependencyServicesCompliance>();
        using var container = builder.Build(false);

        Assert.IsType<ComplianceService>(container.Get<ComplianceServiceBase>());
        Assert.IsType<CompliancePinCache>(container.Get<CompliancePinCacheBase>());
    }
}
