namespace Quorvel.Drak.Services.Track;

/// <summary>Wire texts of the two enums every guild event shares; anything outside a map sends value 0's text.</summary>
public static class YelmTrackGuildEnumsHelper
{
    public const string GuildSourceDefaultValue = "guilds_service";
    public const string EnvironmentDefaultValue = "dev";

    public static readonly IReadOnlyDictionary<YelmTrackGuildSource, string> GuildSourceMap = new Dictionary<YelmTrackGuildSource, string>
    {
        [YelmTrackGuildSource.GuildsService] = "guilds_service",
        [YelmTrackGuildSource.Nakama] = "nakama",
    };

    public static readonly IReadOnlyDictionary<YelmTrackGuildEnvironment, string> EnvironmentMap = new Dictionary<YelmTrackGuildEnvironment, string>
    {
        [YelmTrackGuildEnvironment.Dev] = "dev",
        [YelmTrackGuildEnvironment.Stage] = "stage",
        [YelmTrackGuildEnvironment.Prod2] = "prod2",
    };

    public static string ConvertGuildSource(YelmTrackGuildSource value) =>
        GuildSourceMap.TryGetValue(value, out var text) ? text : GuildSourceDefaultValue;

    public static string ConvertGuildEnvironment(YelmTrackGuildEnvironment value) =>
        EnvironmentMap.TryGetValue(value, out var text) ? text : EnvironmentDefaultValue;

    /// <summary>Exact, case-sensitive; anything else, none included, is <see cref="YelmTrackGuildSource.GuildsService"/>.</summary>
    public static YelmTrackGuildSource ParseGuildSource(string? text) => text switch
    {
        "nakama" => YelmTrackGuildSource.Nakama,
        _ => YelmTrackGuildSource.GuildsService,
    };

    /// <summary>Exact, case-sensitive; anything else, none included, is <see cref="YelmTrackGuildEnvironment.Dev"/>.</summary>
    public static YelmTrackGuildEnvironment ParseGuildEnvironment(string? text) => text switch
    {
        "stage" => YelmTrackGuildEnvironment.Stage,
        "prod2" => YelmTrackGuildEnvironment.Prod2,
        _ => YelmTrackGuildEnvironment.Dev,
    };
}
