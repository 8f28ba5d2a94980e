/*
 * Tests the static side of Config: the appender registry, the player id and the change event, plus
 * adding and removing rules. An appender's index is its place in registration order, and names are
 * compared trimmed and without regard to case. A handler subscribed in the constructor counts
 * events in changes, which starts at zero because xUnit builds a new instance for each test.
 * Dispose unsubscribes before the reset, since a static event would otherwise keep the finished
 * instance alive and counting.
 */
using Quorvel.Core.YelmLogger;

namespace Kit.Tests.Runtime.Logging;

[Collection(LoggingConfigurationCollection.Name)]
public sealed class ConfigRegistryTests : IDisposable
{
    private int changes;

    public ConfigRegistryTests()
    {
        Config.Reset();
        Config.OnConfigChanged += CountChange;
    }

    public void Dispose()
    {
        Config.OnConfigChanged -= CountChange;
        Config.Reset();
    }

    /// <summary>
    /// Nothing is registered beforehand, so reading Current must itself supply the console appender
    /// at index 0 along with the rule.
    /// </summary>
    [Fact]
    public void The_first_read_gives_one_info_rule_for_the_console_appender()
    {
        var rule = Assert.Single(Config.Current.LogConfigs);

        Assert.True(rule.Enable);
        Assert.Equal(LogLevel.Info, rule.Level);
        Assert.Equal(".*", rule.Pattern.ToString());
        Assert.Equal(["console"], rule.Appenders);
        Assert.NotNull(Config.GetAppender(0));
        Assert.Null(Config.GetAppender(1));
    }

    /// <summary>
    /// Building the default configuration must not overwrite a console appender that the game has
    /// already put in place.
    /// </summary>
    [Fact]
    public void An_appender_registered_before_the_first_read_is_kept()
    {
        var game = new RecordingAppender();
        Config.RegisterAppender("console", game);

        _ = Config.Current;

        Assert.Same(game, Config.GetAppender(0));
    }

    [Fact]
    public void Registering_a_known_name_in_other_case_and_blanks_replaces_it_in_place_without_an_event()
    {
        _ = Config.Current;
        Config.RegisterAppender("other", new RecordingAppender());
        var game = new RecordingAppender();
        // Drops the events raised by the setup, so the zero below speaks for the replacement
        // alone.
        changes = 0;

        Assert.True(Config.RegisterAppender("  Console ", game));

        Assert.Same(game, Config.GetAppender(0));
        Assert.Equal(0, changes);
        var all = new List<IAppender>();
        Config.CompileAppenders(all);
        // Still two: the padded, capitalised name found the existing entry and did not add a
        // third.
        Assert.Equal(2, all.Count);
    }

    [Fact]
    public void A_new_name_takes_the_next_index_and_raises_the_event()
    {
        var first = new RecordingAppender();
        var second = new RecordingAppender();

        Assert.True(Config.RegisterAppender("a", first));
        Assert.True(Config.RegisterAppender("b", second));

        Assert.Same(first, Config.GetAppender(0));
        Assert.Same(second, Config.GetAppender(1));
        Assert.Equal(2, changes);
    }

    /// <summary>
    /// Either missing argument makes registration return false and not throw. In the second row
    /// removal fails for another reason: the name was never registered.
    /// </summary>
    [Theory]
    [InlineData(null, true)]
    [InlineData("name", false)]
    public void Missing_arguments_are_refused(string? key, bool withAppender)
    {
        Assert.False(Config.RegisterAppender(key, withAppender ? new RecordingAppender() : null));
        Assert.False(Config.UnRegisterAppender(key));
    }

    [Fact]
    public void The_registry_holds_thirty_one_appenders_and_then_refuses_even_known_names()
    {
        for (var i = 0; i < Config.MaxAppenders; i++)
            Assert.True(Config.RegisterAppender($"a{i}", new RecordingAppender()));

        Assert.False(Config.RegisterAppender("a31", new RecordingAppender()));
        // Replacing a known name normally works, but a full registry refuses it too. Room has to
        // be made by removing an appender first.
        Assert.False(Config.RegisterAppender("a0", new RecordingAppender()));
        Assert.Null(Config.GetAppender(Config.MaxAppenders));
        Assert.Null(Config.GetAppender(-1));
    }

    /// <summary>
    /// Indexes stay without gaps: a1 moves from 1 to 0 and a2 from 2 to 1. A mask worked out before
    /// a removal therefore no longer stands for the same appenders afterwards.
    /// </summary>
    [Fact]
    public void Removing_the_first_of_three_moves_the_others_down()
    {
        var appenders = Enumerable.Range(0, 3).Select(_ => new RecordingAppender()).ToArray();
        for (var i = 0; i < 3; i++)
            Config.RegisterAppender($"a{i}", appenders[i]);
        changes = 0;

        Assert.True(Config.UnRegisterAppender("A0"));

        Assert.Same(appenders[1], Config.GetAppender(0));
        Assert.Same(appenders[2], Config.GetAppender(1));
        Assert.Null(Config.GetAppender(2));
        Assert.Equal(1, changes);
        Assert.False(Config.UnRegisterAppender("a0"));
    }

    /// <summary>
    /// A plain multicast call stops at the first exception. CountChange was subscribed before the
    /// faulty handler and Later after it, so the two counts show that handlers on both sides ran.
    /// SetPlayerId does not pass the exception on either.
    /// </summary>
    [Fact]
    public void A_subscriber_that_throws_does_not_keep_the_change_from_the_others()
    {
        var later = 0;
        void Throws() => throw new InvalidOperationException("subscriber fault");
        void Later() => later++;
        Config.OnConfigChanged += Throws;
        Config.OnConfigChanged += Later;
        try
        {
            Config.SetPlayerId("7");
        }
        finally
        {
            // The event is static and outlives the test, so the throwing handler must be removed
            // even on failure.
            Config.OnConfigChanged -= Throws;
            Config.OnConfigChanged -= Later;
        }

        Assert.Equal(1, later);
        Assert.Equal(1, changes);
    }

    /// <summary>
    /// The property setter and SetPlayerId each raise the event once, and no check for an equal
    /// value suppresses the second.
    /// </summary>
    [Fact]
    public void Setting_the_player_id_raises_the_event_even_when_unchanged()
    {
        Config.PlayerId = "2";
        Config.SetPlayerId("2");

        Assert.Equal("2", Config.PlayerId);
        Assert.Equal(2, changes);
    }

    [Fact]
    public void Rules_are_objects_added_once_and_removed_once()
    {
        var config = new Config(Array.Empty<Config.LogConfig>());
        var rule = new Config.LogConfig(true, LogLevel.Debug, ".*", ["console"], null, safeMode: false);

        Assert.True(config.AddLogConfig(rule));
        Assert.False(config.AddLogConfig(rule));
        Assert.False(config.AddLogConfig(null));
        Assert.True(config.RemoveLogConfig(rule));
        Assert.False(config.RemoveLogConfig(rule));
        // One event for the add and one for the removal; the three refused calls raise none. The
        // event comes even though this configuration was never made current.
        Assert.Equal(2, changes);
    }

    private void CountChange() => changes++;
}
