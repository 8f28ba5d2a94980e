/*
 * Covers the path from Log<T>.Instance through the logger factory to a Logger, and from there to
 * the appenders its configuration selects. The factory and the configuration are process-wide, so
 * the class belongs to the collection that runs alone, and tests that change them clean up in a
 * finally block. Private marker classes give the factory test types that no other test has used.
 */
using Quorvel.Core.YelmLogger;

namespace Kit.Tests.Runtime.Logging;

[Collection(LoggingConfigurationCollection.Name)]
public class LoggerFacadeTests
{
    [Fact]
    public void A_class_logger_is_named_by_the_class_and_made_once()
    {
        var logger = Log<LoggerFacadeTests>.Instance;

        Assert.Same(logger, Log<LoggerFacadeTests>.Instance);
        Assert.Equal(typeof(LoggerFacadeTests).FullName, Assert.IsType<Logger>(logger).Name);
    }

    [Fact]
    public void A_new_factory_serves_only_classes_first_used_afterwards()
    {
        // Must be read before the factory is replaced: an instance is made on first use and then
        // kept, so a later read would come from the new factory.
        var before = Log<UsedBeforeTheSwap>.Instance;
        var factory = new NamingFactory();
        LoggerFactory.Instance = factory;
        try
        {
            var after = Log<UsedAfterTheSwap>.Instance;

            Assert.Same(before, Log<UsedBeforeTheSwap>.Instance);
            Assert.Equal([typeof(UsedAfterTheSwap).FullName!], factory.Names);
            Assert.IsNotType<Logger>(after);
        }
        finally
        {
            LoggerFactory.Dispose();
        }
    }

    [Theory]
    [InlineData(LogLevel.Trace)]
    [InlineData(LogLevel.Error)]
    [InlineData((LogLevel)5)]
    [InlineData((LogLevel)(-1))]
    public void A_new_logger_is_enabled_at_no_level(LogLevel level)
    {
        // The logger has had no ConfigureAppenders call, so its appender mask is 0 at each level.
        // The casts check that bare numbers, one of them negative, give the same answer and do not
        // throw.
        var logger = new Logger("Name");

        Assert.False(logger.IsEnabled(level));
        Assert.Equal(0u, logger.GetAppenders(level));
    }

    [Fact]
    public void Configured_masks_route_messages_to_their_appenders()
    {
        Config.Reset();
        try
        {
            var console = new RecordingAppender();
            var remote = new RecordingAppender();
            Config.RegisterAppender("console", console);
            Config.RegisterAppender("remote", remote);
            // A rule's level is a minimum. The Warn message passes both rules and reaches both
            // appenders; the Info message passes only the console rule.
            Config.Current = new Config(["|enable|Warn|.*|remote", "|enable|Info|.*|console"]);
            var logger = new Logger("Game.Board");

            // Has to follow the assignment of Config.Current, since a new logger is enabled at no
            // level until it is configured.
            logger.ConfigureAppenders();
            logger.WriteMessageToAppenders(LogLevel.Warn, "Game.Board", "slow", null, null, DateTime.UtcNow);
            logger.WriteMessageToAppenders(LogLevel.Info, "Game.Board", "dealt", null, null, DateTime.UtcNow);

            Assert.True(logger.IsEnabled(LogLevel.Info));
            Assert.False(logger.IsEnabled(LogLevel.Debug));
            Assert.Equal(["slow", "dealt"], console.Messages.Select(m => m.Message));
            Assert.Equal(["slow"], remote.Messages.Select(m => m.Message));
        }
        finally
        {
            Config.Reset();
        }
    }

    private sealed class UsedBeforeTheSwap;

    private sealed class UsedAfterTheSwap;

    private sealed class NamingFactory : LoggerFactoryBase
    {
        public List<string> Names { get; } = [];

        public override LoggerBase ForName(string name)
        {
            Names.Add(name);
            return new SilentLogger();
        }
    }

    private sealed class SilentLogger : LoggerBase
    {
        public override bool IsEnabled(LogLevel logLevel) => false;

        public override void Log(LogLevel level, Exception? e, string? message, object?[]? substitutions)
        {
        }
    }
}
