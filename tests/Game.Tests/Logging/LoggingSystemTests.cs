/*
 * Tests LoggingSystem from a logged message to the line in the file: its format, the buffer, the
 * auto-save loop, the listener and the capture of engine errors. The line's time comes from a
 * fixed clock given to the constructor, while file names use the folder's clock. The loop's wait
 * is replaced by SteppedDelay, so a test decides when a background flush happens. With a zero
 * interval there is no loop and Log writes before it returns, which lets many tests read the file
 * straight away.
 */
using Platform.Diagnostics;
using Tavrin.Utilities.Logging;

namespace Game.Tests.Logging;

[Collection(ProcessWideCollection.Name)]
public sealed class LoggingSystemTests : IDisposable
{
    /// <summary>
    /// The kind is Local, so converting it to local time changes nothing and the expected text
    /// holds in every time zone.
    /// </summary>
    private static readonly DateTime LocalNow = new(2024, 3, 5, 14, 7, 9, 123, DateTimeKind.Local);
    private readonly LogFolder folder = new();
    private readonly SteppedDelay delay = new();
    private readonly LoggingSystem system;

    public LoggingSystemTests() => system = new LoggingSystem(() => LocalNow, delay.Wait);

    /// <summary>
    /// The system is stopped before its writer is closed, and the folder goes last. Writer is null
    /// in a test that never calls Initialize.
    /// </summary>
    public void Dispose()
    {
        system.Terminate();
        system.Writer?.Dispose();
        folder.Dispose();
    }

    [Theory]
    [InlineData(LogLevel.Info, "20240305 14:07:09.123 | I | Undo Tapped")]
    [InlineData(LogLevel.Warn, "20240305 14:07:09.123 | W | Undo Tapped")]
    [InlineData(LogLevel.Error, "20240305 14:07:09.123 | E | Undo Tapped")]
    [InlineData(LogLevel.Debug, "20240305 14:07:09.123 | D | Undo Tapped")]
    public void A_line_is_local_time_level_letter_and_text(LogLevel level, string expected)
    {
        system.Initialize(folder.Builder().AutoSaveInterval(TimeSpan.Zero).Build());

        system.Log("Undo Tapped", level);

        Assert.Equal(expected + "\n", File.ReadAllText(system.Writer!.CurrentFile));
        Assert.Equal("tavrin-20240305-14.07.09.123.log", Path.GetFileName(system.Writer.CurrentFile));
    }

    /// <summary>
    /// A null message leaves the separator and its trailing space in place.
    /// </summary>
    [Fact]
    public void An_absent_message_reads_as_empty_text() =>
        Assert.Equal("d | W | ", new LogMessage(LogLevel.Warn, null, "d").ToString());

    /// <summary>
    /// Waiting until the loop is parked rules out a background flush, so the empty folder after
    /// nine messages shows real buffering. Ten is the default entry count, and the lines can be
    /// read as soon as the tenth Log returns.
    /// </summary>
    [Fact]
    public void Nine_messages_wait_for_the_auto_save_and_the_tenth_flushes_all_ten_on_the_caller()
    {
        system.Initialize(folder.Builder().AutoSaveInterval(TimeSpan.FromSeconds(5)).Build());
        delay.WaitUntilWaiting();

        for (var i = 1; i <= 9; i++) system.Log("m" + i, LogLevel.Info);
        Assert.Empty(folder.Lines());

        system.Log("m10", LogLevel.Info);
        Assert.Equal(Enumerable.Range(1, 10).Select(i => "20240305 14:07:09.123 | I | m" + i), folder.Lines());
    }

    /// <summary>
    /// Terminate does not cut off the current wait. Once released, the loop flushes "last" and then
    /// ends.
    /// </summary>
    [Fact]
    public async Task The_auto_save_writes_what_is_buffered_and_ends_one_round_after_terminate()
    {
        system.Initialize(folder.Builder().AutoSaveInterval(TimeSpan.FromSeconds(5)).Build());
        delay.WaitUntilWaiting();
        system.Log("first", LogLevel.Warn);

        delay.Step();
        Assert.Equal(["20240305 14:07:09.123 | W | first"], folder.Lines());

        system.Log("last", LogLevel.Info);
        system.Terminate();
        // Step would fail here, because it waits for the loop to come back to its wait, and after
        // Terminate it does not.
        delay.Release();
        await system.AutosaveTask!.WaitAsync(TimeSpan.FromSeconds(10));
        Assert.Equal(2, folder.Lines().Length);
    }

    [Fact]
    public void With_no_auto_save_interval_there_is_no_background_loop()
    {
        system.Initialize(folder.Builder().AutoSaveInterval(TimeSpan.Zero).Build());
        Assert.Null(system.AutosaveTask);
    }

    /// <summary>
    /// The folder holds a single file, so the second call did not open one with the "other-" prefix
    /// either.
    /// </summary>
    [Fact]
    public void A_second_initialize_keeps_the_first_configuration()
    {
        system.Initialize(folder.Builder().AutoSaveInterval(TimeSpan.Zero).Build());
        var first = system.Writer;
        system.Initialize(folder.Builder().Prefix("other-").AutoSaveInterval(TimeSpan.Zero).Build());

        system.Log("x", LogLevel.Info);
        Assert.Same(first, system.Writer);
        Assert.Single(folder.FileNames());
    }

    /// <summary>
    /// The listener gets the line as formatted but without the newline that the file receives.
    /// </summary>
    [Fact]
    public void The_listener_hears_every_line_written()
    {
        var heard = new List<string>();
        system.LogListener += heard.Add;
        system.Initialize(folder.Builder().AutoSaveInterval(TimeSpan.Zero).Build());

        system.Log("a", LogLevel.Info);

        Assert.Equal(["20240305 14:07:09.123 | I | a"], heard);
    }

    [Fact]
    public async Task Many_messages_from_the_main_thread_while_background_flushes_run_lose_and_tear_no_line()
    {
        const int count = 20000;
        // The background loop flushes back to back while this thread logs and flushes every tenth message.
        var busy = new LoggingSystem(() => LocalNow, async _ => await Task.Yield());
        // The interval only has to be above zero to start the loop, since the injected delay
        // ignores it. The 20,000 lines need at least 760,000 bytes, far over the default file
        // size, so the limit is lifted to keep them in one file.
        busy.Initialize(folder.Builder().AutoSaveInterval(TimeSpan.FromMilliseconds(1)).MaxFileSize(long.MaxValue).Build());
        try
        {
            for (var i = 0; i < count; i++) busy.Log("message " + i, LogLevel.Info);
            busy.Terminate();
            // The loop must have ended before the last ClearBuffer, which writes whatever neither
            // side had flushed. Comparing the whole sequence then catches lost, torn, doubled and
            // reordered lines alike.
            await busy.AutosaveTask!.WaitAsync(TimeSpan.FromSeconds(30));
            Assert.True(await busy.ClearBuffer());

            Assert.Equal(Enumerable.Range(0, count).Select(i => "20240305 14:07:09.123 | I | message " + i), folder.Lines());
        }
        finally
        {
            // Dispose closes only the shared system's writer, so this one is closed here, before
            // the folder is deleted.
            busy.Writer!.Dispose();
        }
    }

    [Fact]
    public void Engine_errors_and_exceptions_are_captured_with_their_trace_and_warnings_are_not()
    {
        system.Initialize(folder.Builder().AutoSaveInterval(TimeSpan.Zero).EnableNativeLogs().Build());

        EngineLog.Warning("careful");
        EngineLog.Info("plain");
        EngineLog.Error("broken");
        // Cleared so that the last assertion counts the exception's entry alone.
        folder.Console.Clear();
        Exception thrown;
        try
        {
            // It has to be really thrown, as an exception that was only created has no stack
            // trace.
            throw new InvalidOperationException("boom");
        }
        catch (InvalidOperationException e)
        {
            thrown = e;
        }

        EngineLog.Exception("Frame", thrown);

        var text = File.ReadAllText(system.Writer!.CurrentFile);
        Assert.StartsWith("20240305 14:07:09.123 | E | broken\n20240305 14:07:09.123 | E | Frame: InvalidOperationException: boom\n", text);
        Assert.Contains(thrown.StackTrace!, text);
        Assert.DoesNotContain("careful", text);
        Assert.DoesNotContain("plain", text);
        Assert.Single(folder.Console); // the previous sink still receives everything
    }

    /// <summary>
    /// Even an Error is printed to the console as a plain Info entry without time or letter. Info
    /// is also a kind the engine capture leaves out, and the file holds one line, not two.
    /// </summary>
    [Fact]
    public void Console_logs_print_each_message_once_without_capturing_it_twice()
    {
        system.Initialize(folder.Builder().AutoSaveInterval(TimeSpan.Zero).EnableConsoleLogs(true).EnableNativeLogs().Build());

        system.Log("hello", LogLevel.Error);

        Assert.Equal([new EngineLogEntry(EngineLogType.Info, "hello", "")], folder.Console);
        Assert.Single(folder.Lines());
    }
}
