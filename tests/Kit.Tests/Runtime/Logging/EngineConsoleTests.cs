/*
 * Checks how log text reaches the engine console. YelmLoggerDispatcherScript.Pieces formats a
 * message and cuts a long one, and the piece tests call it directly with a fixed time. The queue
 * test puts a script into a headless host's scene, feeds it from other threads and steps the host
 * to empty it. Configuration is process-wide, so it is reset around each test.
 */
using Platform.Hosting;
using Quorvel.Core.YelmLogger;

namespace Kit.Tests.Runtime.Logging;

[Collection(LoggingConfigurationCollection.Name)]
public sealed class EngineConsoleTests : IDisposable
{
    private static readonly DateTime Time = new(2026, 5, 6, 7, 8, 9, DateTimeKind.Utc);

    public EngineConsoleTests() => Config.Reset();

    public void Dispose() => Config.Reset();

    [Fact]
    public void A_short_message_is_one_text_with_local_time_name_level_and_exception_type()
    {
        var piece = Assert.Single(YelmLoggerDispatcherScript.Pieces(LogLevel.Warn, "Net", "slow reply", new TimeoutException(), Time));

        Assert.StartsWith(Time.ToLocalTime().ToString("yyyy-MM-dd HH:mm:ss.fffffffzzz", System.Globalization.CultureInfo.InvariantCulture), piece);
        Assert.EndsWith(" [Net] WARN: slow reply - with exception TimeoutException:", piece);
    }

    [Fact]
    public void A_long_message_without_breaks_goes_out_in_pieces_of_nine_hundred()
    {
        // Two pieces of 900 leave the prefix length plus 200 characters for the third.
        var pieces = YelmLoggerDispatcherScript.Pieces(LogLevel.Info, "Net", new string('x', 2000), null, Time).ToList();

        Assert.Equal(3, pieces.Count);
        Assert.Equal(900, pieces[0].Length);
        Assert.Equal(900, pieces[1].Length);
        // The prefix holds no x, so the index of the first x is the prefix length. The sum proves
        // that the prefix is written once and that no character is lost or doubled.
        Assert.Equal(pieces[0].IndexOf('x') + 2000, pieces.Sum(p => p.Length));
    }

    [Fact]
    public void A_long_message_is_split_at_each_kind_of_line_break_and_the_last_line_carries_the_suffix()
    {
        // The a and b runs alone exceed 900 characters, so splitting applies. "\r\n" must count as
        // one break: the pieces are a, b, c and d, whereas two breaks would add an empty fifth.
        var message = new string('a', 700) + "\r\n" + new string('b', 300) + "\r" + "c\nd";

        var pieces = YelmLoggerDispatcherScript.Pieces(LogLevel.Error, "Net", message, new IOException(), Time).ToList();

        Assert.Equal(4, pieces.Count);
        Assert.All(pieces, p => Assert.Contains("[Net] ERROR: ", p));
        Assert.EndsWith("ERROR: d - with exception IOException:", pieces[3]);
        Assert.EndsWith("ERROR: c", pieces[2]);
    }

    [Fact]
    public void Queued_messages_from_other_threads_wait_for_the_engine_thread()
    {
        var host = new HeadlessHost();
        var script = host.Scene.CreateObject("sink").AddBehaviour<YelmLoggerDispatcherScript>();
        script.IsEngineThread = true;
        var appender = new EngineConsoleAppender(script);

        var other = new Thread(() => appender.WriteMessage(LogLevel.Info, "Net", "from a pool thread", null));
        other.Start();
        other.Join();
        // The second thread asks for processing, yet the message must stay queued. Join makes sure
        // that call has ended before the count is read.
        other = new Thread(appender.ProcessLoggedMessages);
        other.Start();
        other.Join();

        Assert.Equal(1, QueuedCount(script));
        host.Step();
        Assert.Equal(0, QueuedCount(script));
    }

    [Fact]
    public void Registering_a_console_appender_gets_the_engine_console_appender_in_its_place()
    {
        Assert.True(Config.RegisterAppender("stdout", new ConsoleAppender()));

        Assert.IsType<EngineConsoleAppender>(Config.GetAppender(0));
    }

    private static int QueuedCount(YelmLoggerDispatcherScript script) => script.QueuedCount;
}
