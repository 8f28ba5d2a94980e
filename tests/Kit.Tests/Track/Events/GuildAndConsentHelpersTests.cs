/*
 * Pins the helpers that turn texts into guild and tracking-permission enum values and guild values
 * back into text. Parsing is case-sensitive and does not throw on unknown text or null, but
 * returns a fallback member; converting an undefined enum number likewise gives a fallback text.
 * The cases call the helpers directly, without building an event.
 */
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.Events;

public sealed class GuildAndConsentHelpersTests
{
    [Theory]
    [InlineData("nakama", YelmTrackGuildSource.Nakama)]
    [InlineData("guilds_service", YelmTrackGuildSource.GuildsService)]
    [InlineData("Nakama", YelmTrackGuildSource.GuildsService)]
    [InlineData(null, YelmTrackGuildSource.GuildsService)]
    public void Guild_sources_parse_exactly(string? text, YelmTrackGuildSource expected) =>
        Assert.Equal(expected, YelmTrackGuildEnumsHelper.ParseGuildSource(text));

    [Theory]
    [InlineData("stage", YelmTrackGuildEnvironment.Stage)]
    [InlineData("prod2", YelmTrackGuildEnvironment.Prod2)]
    [InlineData("PROD2", YelmTrackGuildEnvironment.Dev)]
    [InlineData(null, YelmTrackGuildEnvironment.Dev)]
    public void Guild_environments_parse_exactly(string? text, YelmTrackGuildEnvironment expected) =>
        Assert.Equal(expected, YelmTrackGuildEnumsHelper.ParseGuildEnvironment(text));

    [Fact]
    public void Guild_enums_outside_their_maps_send_value_zeros_text()
    {
        // Neither 5 nor -1 is a mapped value, so both take the fallback, while Prod2 shows that a
        // mapped one keeps its own text.
        Assert.Equal("guilds_service", YelmTrackGuildEnumsHelper.ConvertGuildSource((YelmTrackGuildSource)5));
        Assert.Equal("dev", YelmTrackGuildEnumsHelper.ConvertGuildEnvironment((YelmTrackGuildEnvironment)(-1)));
        Assert.Equal("prod2", YelmTrackGuildEnumsHelper.ConvertGuildEnvironment(YelmTrackGuildEnvironment.Prod2));
    }

    [Theory]
    [InlineData(YelmTrackGuildsRoleRank.GuildRole.Leader, 1, "LEADER:1")]
    [InlineData(YelmTrackGuildsRoleRank.GuildRole.Member, 2, "MEMBER:2")]
    [InlineData(YelmTrackGuildsRoleRank.GuildRole.User, -3, "USER:-3")]
    [InlineData(YelmTrackGuildsRoleRank.GuildRole.System, 0, "SYSTEM:0")]
    [InlineData((YelmTrackGuildsRoleRank.GuildRole)7, 0, "SYSTEM:0")]
    public void Role_ranks_convert_to_their_text(YelmTrackGuildsRoleRank.GuildRole role, int rank, string expected)
    {
        // The assignment itself is under test: it uses the type's implicit conversion to string.
        // The rank is written as given, so User with -3 becomes "USER:-3", and the undefined role
        // 7 falls back to SYSTEM.
        string? text = new YelmTrackGuildsRoleRank(role, rank);

        Assert.Equal(expected, text);
    }

    [Theory]
    [InlineData("authorized", YelmTrackIosAttConsentCapture.EAttAuthStatus.Authorized)]
    [InlineData("denied", YelmTrackIosAttConsentCapture.EAttAuthStatus.Denied)]
    [InlineData("restricted", YelmTrackIosAttConsentCapture.EAttAuthStatus.Restricted)]
    [InlineData("Authorized", YelmTrackIosAttConsentCapture.EAttAuthStatus.NotDetermined)]
    [InlineData(null, YelmTrackIosAttConsentCapture.EAttAuthStatus.NotDetermined)]
    public void Tracking_permission_texts_match_exactly(string? text, YelmTrackIosAttConsentCapture.EAttAuthStatus expected)
    {
        Assert.Equal(expected, YelmTrackIosAppTrackingTransparencyEvent.ConsentCaptureAuthStatus(text));
        // The capture and update events have separate enums, so they are compared by number; the
        // two must keep the same numbering.
        Assert.Equal((int)expected, (int)YelmTrackIosAppTrackingTransparencyEvent.ConsentUpdateAuthStatus(text));
    }

    [Theory]
    [InlineData("out_app", 1)]
    [InlineData("in_app", 0)]
    [InlineData("OUT_APP", 0)]
    [InlineData(null, 0)]
    public void Tracking_permission_surfaces_match_exactly(string? text, int expected)
    {
        // Compared as numbers for the same reason. Since in_app is 0, an unknown text or null
        // cannot be told from it.
        Assert.Equal(expected, (int)YelmTrackIosAppTrackingTransparencyEvent.ConsentCaptureSurface(text));
        Assert.Equal(expected, (int)YelmTrackIosAppTrackingTransparencyEvent.ConsentUpdateSurface(text));
    }
}
