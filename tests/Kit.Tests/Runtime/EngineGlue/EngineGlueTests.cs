/*
 * Covers small pieces of engine glue that need no shared setup: the JSON form of plug-in callback
 * results, the filter for log entries raised by logging itself, screen size, and file sync outside
 * its platform. Each test builds what it needs and checks one result.
 */
using Platform.Diagnostics;
using Platform.Hosting;
using Quorvel.Core.EngineUtil;

namespace Kit.Tests.Runtime.EngineGlue;

public class EngineGlueTests
{
    /// <summary>
    /// Data and error are both written when data is a text. With null data the whole form is null,
    /// even though there is an error.
    /// </summary>
    [Theory]
    [InlineData("text", null, """{"callbackId":"7","data":"text","error":null}""")]
    [InlineData("text", "bad", """{"callbackId":"7","data":"text","error":"bad"}""")]
    [InlineData(null, "bad", null)]
    public void A_result_s_json_form_carries_texts_only(string? data, string? error, string? json) =>
        Assert.Equal(json, new PluginCallbackResult("7", data, error).AsJsonString);

    [Fact]
    public void A_result_whose_data_is_a_dictionary_writes_data_as_null()
    {
        var result = new PluginCallbackResult("7", new Dictionary<string, object?> { ["a"] = 1.0 }, null);

        Assert.Equal("""{"callbackId":"7","data":null,"error":null}""", result.AsJsonString);
    }

    /// <summary>
    /// An empty id discards the rest: the error passed in is dropped too, so HasError is false.
    /// </summary>
    [Fact]
    public void A_result_without_an_id_keeps_nothing()
    {
        var result = new PluginCallbackResult("", "data", "error");

        Assert.Null(result.CallbackId);
        Assert.Null(result.Data);
        Assert.False(result.HasError);
    }

    [Theory]
    [InlineData("at Quorvel.Core.YelmLogger.ConsoleAppender.WriteMessage()", true)]
    [InlineData("at LogCallbackForwarder.Handler", true)]
    [InlineData("at Game.Board.Deal()", false)]
    [InlineData(null, false)]
    public void Entries_raised_by_the_logging_system_are_recognised(string? stackTrace, bool recursive)
    {
        Assert.Equal(recursive, LogCallbackForwarder.ContainsRecursion(stackTrace));
        using var forwarder = new LogCallbackForwarder();
        // Nothing is asserted after this call; it must simply not throw, for recursive and
        // ordinary entries and for a null stack trace.
        forwarder.Handler("message", stackTrace, EngineLogType.Error);
    }

    [Fact]
    public void Screen_values_come_from_the_current_scene()
    {
        // Creating the host is enough to make its scene the current one, which the static
        // ScreenInfo then reads.
        var host = new HeadlessHost();
        host.Scene.Screen.Resize(640, 480);

        Assert.Equal(640, ScreenInfo.Width);
        Assert.Equal(480, ScreenInfo.Height);
    }

    [Fact]
    public async Task File_sync_reports_that_it_does_not_apply_here()
    {
        var sync = WebGLSyncFileWrapper.SyncFilesWithDb();

        // The task must already be finished when returned, so callers never wait for a sync that
        // does not happen.
        Assert.True(sync.IsCompletedSuccessfully);
        Assert.Equal("Invalid Platform", await sync);
    }
}
