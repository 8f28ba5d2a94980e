/*
 * Tests which appenders a logger name and level are routed to. GetAppenders returns a bit mask in
 * which bit n stands for the appender at index n, so with the constructor's registrations 1 means
 * console and 2 means remote. Rules are applied in order: an enabled one sets the bits of its
 * appenders and a disabled one clears them. The registry and player id are static, hence the reset
 * before and after each test.
 */
using Quorvel.Core.YelmLogger;

namespace Kit.Tests.Runtime.Logging;

[Collection(LoggingConfigurationCollection.Name)]
public sealed class ConfigRoutingTests : IDisposable
{
    public ConfigRoutingTests()
    {
        Config.Reset();
        Config.RegisterAppender("console", new RecordingAppender());
        Config.RegisterAppender("remote", new RecordingAppender());
    }

    public void Dispose() => Config.Reset();

    public static TheoryData<string, LogLevel, uint> DefaultRoutes => new()
    {
        { "Any.Name", LogLevel.Trace, 0 },
        { "Any.Name", LogLevel.Debug, 0 },
        { "Any.Name", LogLevel.Info, 1 },
        { "Any.Name", LogLevel.Warn, 1 },
        { "Any.Name", LogLevel.Error, 1 },
        { "", LogLevel.Error, 0 },
    };

    [Theory]
    [MemberData(nameof(DefaultRoutes))]
    public void The_default_rule_sends_info_and_above_to_the_console(string name, LogLevel level, uint mask) =>
        Assert.Equal(mask, Config.Current.GetAppenders(name, level));

    /// <summary>
    /// For Game.ChattyView at Debug the first rule sets bit 0 and the second clears it, because
    /// Debug is not above Info. At Warn the second rule no longer applies and the bit stays.
    /// Game.Board does not match Chatty, so there just the first rule's Debug threshold counts.
    /// </summary>
    public static TheoryData<string, LogLevel, uint> ChattyRoutes => new()
    {
        { "Game.ChattyView", LogLevel.Debug, 0 },
        { "Game.ChattyView", LogLevel.Info, 0 },
        { "Game.ChattyView", LogLevel.Warn, 1 },
        { "Game.ChattyView", LogLevel.Error, 1 },
        { "Game.Board", LogLevel.Trace, 0 },
        { "Game.Board", LogLevel.Debug, 1 },
        { "Game.Board", LogLevel.Info, 1 },
    };

    [Theory]
    [MemberData(nameof(ChattyRoutes))]
    public void A_later_disabled_rule_clears_bits_at_and_below_its_level(string name, LogLevel level, uint mask)
    {
        var config = new Config(
        [
            new Config.LogConfig(true, LogLevel.Debug, ".*", ["console"], null, safeMode: false),
            new Config.LogConfig(false, LogLevel.Info, "Chatty", ["console"], null, safeMode: false),
        ]);

        Assert.Equal(mask, config.GetAppenders(name, level));
    }

    [Fact]
    public void A_rule_sets_the_bit_of_each_appender_it_names()
    {
        // Appender names are trimmed and matched without regard to case, giving 1 + 2 = 3. The
        // pattern is searched for anywhere in the name unless anchored; here ^ keeps
        // Game.Net.Client out.
        var config = new Config([new Config.LogConfig(true, LogLevel.Trace, "^Net\\.", ["REMOTE", " console "], null, safeMode: false)]);

        Assert.Equal(0b11u, config.GetAppenders("Net.Client", LogLevel.Trace));
        Assert.Equal(0u, config.GetAppenders("Game.Net.Client", LogLevel.Trace));
    }

    [Fact]
    public void A_player_filtered_rule_applies_only_to_its_players()
    {
        var config = new Config([new Config.LogConfig(true, LogLevel.Debug, ".*", ["remote"], ["1", "2"], safeMode: false)]);

        Assert.Equal(0u, config.GetAppenders("Any", LogLevel.Debug));
        // The same Config object is asked again after each change of player, so its answer must
        // follow the current id and not an earlier result.
        Config.SetPlayerId("3");
        Assert.Equal(0u, config.GetAppenders("Any", LogLevel.Debug));
        Config.SetPlayerId("2");
        Assert.Equal(0b10u, config.GetAppenders("Any", LogLevel.Debug));
    }

    /// <summary>
    /// Safe mode turns a bad pattern into a disabled rule without appenders, keeping just its
    /// level. Without safe mode the constructor throws.
    /// </summary>
    [Fact]
    public void A_safe_mode_rule_with_a_bad_pattern_matches_nothing()
    {
        var rule = new Config.LogConfig(true, LogLevel.Trace, "(", ["console"], null, safeMode: true);

        Assert.False(rule.Enable);
        Assert.Equal(LogLevel.Trace, rule.Level);
        Assert.Empty(rule.Appenders);
        Assert.Equal(0u, new Config([rule]).GetAppenders("(", LogLevel.Error));
        // ThrowsAny also accepts subclasses of ArgumentException, which Regex may throw for a bad
        // pattern; Throws would demand the exact type.
        Assert.ThrowsAny<ArgumentException>(() => new Config.LogConfig(true, LogLevel.Trace, "(", ["console"], null, safeMode: false));
    }
}
