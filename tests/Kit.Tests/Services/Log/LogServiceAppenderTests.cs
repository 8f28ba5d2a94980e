/*
 * Drives LogServiceAppender through WriteMessage and inspects what reaches the log service. The
 * service is a Capture, which records each entry with its batch modifiers and the thread it came
 * in on. The Appender helper fills in defaults, so a test names only the device, modifiers,
 * sampler or dispatcher it is about. Without a dispatcher an entry is in the capture as soon as
 * WriteMessage returns; with one it arrives only after ProcessQueue.
 */
using System.Runtime.ExceptionServices;
using Quorvel.Core.Util;
using Quorvel.Core.YelmLogger;
using Quorvel.Drak.Services.Log;

namespace Kit.Tests.Services.Log;

/// <summary>The remote appender: the fields of each entry, its filters, exceptions, stack traces, package fields and sampling.</summary>
public sealed class LogServiceAppenderTests
{
    /// <summary>
    /// The UTC kind matters, because the entry's time is written with its offset, here +00:00.
    /// </summary>
    private static readonly DateTime Noon = new(2024, 3, 5, 7, 8, 9, DateTimeKind.Utc);

    private readonly Capture service = new();

    private LogServiceAppender Appender(FixedDeviceInfo? device = null, IEnumerable<LogServiceAppender.IEntryModifier>? modifiers = null, LogSampler? sampler = null, ThreadDispatcherBase? dispatcher = null) =>
        new(sampler, service, device ?? new FixedDeviceInfo(), modifiers, dispatcher);

    /// <summary>
    /// Gives an exception a stack trace, which it has only once it has been thrown. The same object
    /// comes back, so tests can compare its trace with the one that was sent.
    /// </summary>
    private static Exception Thrown(Exception e)
    {
        try
        {
            ExceptionDispatchInfo.Throw(e);
        }
        catch (Exception caught)
        {
            return caught;
        }

        // Not reached at run time, but the compiler does not know that Throw never returns and
        // demands a return value on this path.
        return e;
    }

    [Fact]
    public void An_entry_carries_name_level_message_time_and_package_and_the_device_fields_go_as_batch_modifiers()
    {
        Appender().WriteMessage(LogLevel.Warn, "Quorvel.Drak.Services.Identity.IdentityService", "token refreshed", null, null, Noon);

        var (entry, modifiers, _) = Assert.Single(service.Sent);
        Assert.Equal("warn", entry.Level);
        // The comparison is on text, so the order of the fields counts as well. The package name
        // is the logger name without its last part.
        Assert.Equal(
            "{\"logName\":\"Quorvel.Drak.Services.Identity.IdentityService\",\"logLevel\":\"warn\",\"message\":\"token refreshed\",\"occurredAtTime\":\"2024-03-05 07:08:09+00:00\"," +
            "\"PackageName\":\"Quorvel.Drak.Services.Identity\",\"PackageVersion\":\"2023.3.2\"},warn",
            entry.SerializeData());
        // Device fields are the same for each entry, so they travel once beside the batch and are
        // absent from the entry's own JSON above.
        Assert.Equal(
            "{\"DeviceOS\":\"Android OS 14\",\"DeviceOSVersion\":\"14.0.1\",\"DeviceId\":\"device-1\",\"DeviceCarrier\":\"Carrier\",\"DeviceLocale\":\"en-US\"," +
            "\"DeviceTimeZone\":\"Europe/Berlin\",\"DeviceFormFactor\":\"Phone\",\"DeviceManufacturer\":\"Maker\",\"DeviceModel\":\"Model 7\",\"DeviceClientId\":\"AndroidPhone\"," +
            "\"DevicePlatform\":\"Android\",\"EngineVersion\":\"" + Platform.Hosting.Application.EngineVersion + "\"}",
            Quorvel.Core.JsonUtil.Json.Serialize(modifiers));
    }

    [Theory]
    [InlineData(LogLevel.Trace, "trace")]
    [InlineData(LogLevel.Debug, "debug")]
    [InlineData(LogLevel.Info, "info")]
    [InlineData(LogLevel.Error, "error")]
    public void Each_level_has_its_text_and_only_errors_ask_for_a_stack_trace(LogLevel level, string text)
    {
        var appender = Appender();

        appender.WriteMessage(level, "Game.Board", "m", null, null, Noon);

        Assert.Equal(text, Assert.Single(service.Sent).Entry.Level);
        Assert.True(appender.UsesStackTrace);
        // UsesStackTrace answers for the appender as a whole and is true at each level; the
        // question per level is true for Error alone.
        Assert.Equal(level == LogLevel.Error, appender.UsesStackTraceForLevel(level));
    }

    [Fact]
    public void An_unknown_os_version_leaves_its_key_out_and_a_time_is_written_with_its_own_offset_even_at_the_calendars_start()
    {
        Appender(new FixedDeviceInfo { OsVersion = null }).WriteMessage(LogLevel.Info, "Game.Board", "m", null, null, Noon);

        Assert.DoesNotContain("DeviceOSVersion", service.Sent[0].Modifiers.Keys);
        Assert.Equal("2024-03-05 07:08:09+00:00", LogServiceAppender.OccurredAt(Noon));
        // Local midnight on the first day of year 1 has no valid UTC equivalent in zones ahead of
        // UTC, so a plain conversion would throw there. The offset is left out of the comparison
        // because it depends on the machine's time zone.
        Assert.StartsWith("0001-01-01 00:00:00", LogServiceAppender.OccurredAt(DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Local)), StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("Game.Net", "POST https://host/log/v1/app/a/levels failed")]
    [InlineData("Game.Net", "Dropping log messages: queue full")]
    [InlineData("Quorvel.Drak.Services.Log.BatchedLogService", "batch sent")]
    [InlineData("Wrapped<Quorvel.Drak.Services.Log.LogService>", "batch sent")]
    public void The_log_packages_own_messages_and_those_about_log_requests_are_never_sent(string name, string message)
    {
        // The first two rows are caught by their message and the last two by their logger name,
        // which may sit inside a longer name. Sending them could feed itself: a failed log request
        // logs an error, which would cause another log request.
        Appender().WriteMessage(LogLevel.Error, name, message, null, null, Noon);

        Assert.Empty(service.Sent);
    }

    [Fact]
    public void A_disposed_service_gets_nothing_and_a_null_name_or_message_counts_as_empty()
    {
        var appender = Appender();

        appender.WriteMessage(LogLevel.Error, null!, null!, null, null, Noon);
        // Set between the two writes, so the single captured entry must be the first, the one with
        // null name and message.
        service.IsDisposed = true;
        appender.WriteMessage(LogLevel.Error, "Game.Board", "late", null, null, Noon);

        var (entry, _, _) = Assert.Single(service.Sent);
        Assert.Equal(string.Empty, entry.Entry!["logName"]);
        Assert.Equal(string.Empty, entry.Entry["message"]);
    }

    [Fact]
    public void An_exception_gives_its_type_chain_and_the_innermost_message_and_stack_trace()
    {
        var inner = Thrown(new IOException("disk gone"));
        // Only the innermost exception was thrown, so a stack trace in the entry can come from
        // nowhere else. Type names are joined from the outside in, and the facade trace passed
        // below is ignored.
        var outer = new InvalidOperationException("save failed", new ArgumentException("bad path", inner));

        Appender().WriteMessage(LogLevel.Error, "Game.Save", "could not save", outer, "facade trace", Noon);

        var fields = Assert.Single(service.Sent).Entry.Entry!;
        Assert.Equal("InvalidOperationException-ArgumentException-IOException", fields["exceptionType"]);
        Assert.Equal("disk gone", fields["exceptionMessage"]);
        Assert.Equal(inner.StackTrace, fields["stackTrace"]);
    }

    [Fact]
    public void An_exception_never_thrown_has_the_stack_trace_null_and_the_facades_trace_is_used_only_without_an_exception()
    {
        var appender = Appender();

        appender.WriteMessage(LogLevel.Error, "Game.Save", "a", new IOException("x"), "facade trace", Noon);
        appender.WriteMessage(LogLevel.Error, "Game.Save", "b", null, new string('s', 6000), Noon);
        appender.WriteMessage(LogLevel.Warn, "Game.Save", "c", null, null, Noon);

        // The text null, not a null value, marks an exception that has no trace of its own.
        Assert.Equal("null", service.Sent[0].Entry.Entry!["stackTrace"]);
        // A facade trace is cut to 5000 characters; the one passed in had 6000.
        Assert.Equal(new string('s', 5000), service.Sent[1].Entry.Entry!["stackTrace"]);
        // With neither an exception nor a facade trace the key is left out altogether.
        Assert.False(service.Sent[2].Entry.Entry!.ContainsKey("stackTrace"));
    }

    [Fact]
    public void An_aggregate_exception_becomes_one_entry_per_inner_exception()
    {
        var first = Thrown(new IOException("one"));
        var second = new TimeoutException("two", Thrown(new FormatException("two inner")));
        // A nested aggregate is opened too: one plus two inner exceptions give three entries, in
        // their written order, and AggregateException itself appears in no type chain.
        var aggregate = new AggregateException(first, new AggregateException(second, new ArgumentException("three")));

        Appender().WriteMessage(LogLevel.Error, "Game.Load", "load failed", aggregate, "facade trace", Noon);

        Assert.Equal(3, service.Sent.Count);
        Assert.Equal(
            [("IOException", "one"), ("TimeoutException-FormatException", "two inner"), ("ArgumentException", "three")],
            service.Sent.Select(sent => ((string)sent.Entry.Entry!["exceptionType"]!, (string)sent.Entry.Entry["exceptionMessage"]!)));
        Assert.Equal(first.StackTrace, service.Sent[0].Entry.Entry!["stackTrace"]);
        // The message belongs to the log call, so it is repeated on each of the entries.
        Assert.All(service.Sent, sent => Assert.Equal("load failed", sent.Entry.Entry!["message"]));
    }

    [Theory]
    [InlineData("Quorvel.Core.Platform.Engine.Deep.Thing", "Quorvel.Core.Platform.Engine")]
    [InlineData("Quorvel.Core.Platform.DeviceInfoEngineDesktop", "Quorvel.Core.Platform")]
    [InlineData("Quorvel.Core.Util.Batcher", "Quorvel.Core")]
    [InlineData("Tavrin.Board.Board", null)]
    [InlineData("NoDots", null)]
    public void The_package_is_the_nearest_enclosing_namespace_that_declares_one(string logName, string? package)
    {
        var entry = new Dictionary<string, object?> { ["logName"] = logName };

        // The name is shortened part by part until it matches a package. Quorvel.Core.Util.Batcher
        // passes Quorvel.Core.Util, which is none, and ends at Quorvel.Core. Whole parts must
        // match, so DeviceInfoEngineDesktop does not count as Engine. Without a match neither key
        // is written.
        new EntryModifierPackageInfo().Modify(entry);

        Assert.Equal(package, entry.TryGetValue("PackageName", out var name) ? name : null);
        Assert.Equal(package is null ? null : "2023.3.2", entry.TryGetValue("PackageVersion", out var version) ? version : null);
    }

    [Fact]
    public void Given_modifiers_run_in_order_before_the_package_modifier_and_one_that_throws_costs_only_itself()
    {
        var seen = new List<string>();
        // The first modifier renames the logger before the package is looked up, so the package
        // comes from Quorvel.Core.Util.X and not from Game.Board. The second one throws, yet the
        // third still runs.
        var appender = Appender(modifiers:
        [
            new Modifier(fields => { seen.Add("first:" + fields.ContainsKey("PackageName")); fields["logName"] = "Quorvel.Core.Util.X"; }),
            new Modifier(_ => throw new InvalidOperationException("broken")),
            new Modifier(fields => seen.Add("third")),
        ]);
        // Added after construction, so it runs behind the package modifier and can read
        // PackageName, which the first modifier did not find yet.
        appender.AddEntryModifier(new Modifier(fields => seen.Add("added:" + fields["PackageName"])));

        appender.WriteMessage(LogLevel.Info, "Game.Board", "m", null, null, Noon);

        Assert.Equal(["first:False", "third", "added:Quorvel.Core"], seen);
    }

    [Fact]
    public void A_sampler_that_leaves_the_player_out_drops_the_message_before_anything_is_posted()
    {
        // With false, posted actions wait in a queue even when posted from this thread, so
        // HasQueuedActions reveals whether the appender posted anything.
        var dispatcher = new ManualThreadDispatcher(invokeOnThisThread: false);

        Appender(sampler: new LogSampler(-1, false), dispatcher: dispatcher).WriteMessage(LogLevel.Error, "Game.Board", "m", null, null, Noon);

        Assert.False(dispatcher.HasQueuedActions);
        Assert.Empty(service.Sent);
    }

    [Fact]
    public void With_a_dispatcher_the_entry_is_built_and_sent_on_the_dispatchers_thread()
    {
        var dispatcher = new ManualThreadDispatcher(invokeOnThisThread: false);
        var appender = Appender(sampler: new LogSampler(1, false), dispatcher: dispatcher);

        var other = new Thread(() => appender.WriteMessage(LogLevel.Error, "Game.Board", "from a worker", null, null, Noon));
        other.Start();
        // Waiting for the worker to finish makes the empty capture meaningful: WriteMessage has
        // returned, and the entry is merely queued.
        other.Join();
        Assert.Empty(service.Sent);

        dispatcher.ProcessQueue();
        // ProcessQueue ran on the test thread, so the recorded thread must be this one and not the
        // worker.
        Assert.Equal(Environment.CurrentManagedThreadId, Assert.Single(service.Sent).Thread);
    }

    [Fact]
    public void An_appender_without_a_service_stays_inert()
    {
        var appender = new LogServiceAppender(null, null, new FixedDeviceInfo(), null, null);

        appender.WriteMessage(LogLevel.Error, "Game.Board", "m", null, null, Noon);

        // Without a service the device fields are not collected either, although a device was
        // given.
        Assert.Empty(appender.DeviceInfoBatchModifiers);
    }

    private sealed class Modifier(Action<IDictionary<string, object?>> modify) : LogServiceAppender.IEntryModifier
    {
        public void Modify(IDictionary<string, object?> entry) => modify(entry);
    }

    /// <summary>
    /// Stands in for the log service and implements only the batch call for entries. The other
    /// calls throw, because the appender is not expected to use them.
    /// </summary>
    private sealed class Capture : ILogService
    {
        public List<(LogEntry Entry, IDictionary<string, object?> Modifiers, int Thread)> Sent { get; } = [];

        public bool IsDisposed { get; set; }

        public Task<Result> Log(string? level, IDictionary<string, object?>? entry) => throw new InvalidOperationException("the appender sends batches");

        public Task<LogBatchResult> Log(IEnumerable<LogEntry>? entries, IDictionary<string, object?>? batchModifiers)
        {
            // Batches are flattened to one record per entry, so the tests count entries and not
            // calls.
            foreach (var entry in entries!)
            {
                Sent.Add((entry, batchModifiers!, Environment.CurrentManagedThreadId));
            }

            // Answers with a failed result, so the appender is exercised against a service that
            // reports errors.
            return Task.FromResult(new LogBatchResult([Result.Error(null, "unchecked")]));
        }

        public Task<Result> LogPerformance(IPerformanceMetric? metric) => throw new InvalidOperationException();

        public Task<LogBatchResult> LogPerformance(IEnumerable<IPerformanceMetric>? metrics) => throw new InvalidOperationException();
    }
}
