/*
 * Drives the recording attribution library in a temporary folder and compares its two records: the
 * recent calls in memory and the log file on disk. Tests that read the file flush the log first,
 * so that lines still waiting are written. The size tests pass small bounds, which makes the log
 * change files or cut a line after little input. Other tests cover the install id, deep links,
 * invite links and the library set for a scene.
 */
using Platform.Attribution;
using Platform.Hosting;
using Platform.Tests.Storage;

namespace Platform.Tests.Attribution;

/// <summary>The attribution library's stand-in: what it records, where, how much, and what it never writes.</summary>
public sealed class RecordingAttributionLibraryTests : IDisposable
{
    private const string Key = "dev-key-5f2c9a";

    private readonly TempFolder folder = new();

    public void Dispose() => folder.Dispose();

    /// <summary>
    /// Takes the second word of a line, so it relies on each line starting with one word without
    /// spaces, followed by the operation's name.
    /// </summary>
    private static string Operation(string line) => line.Split(' ')[1];

    private string LogText(RecordingAttributionLibrary library)
    {
        library.Log.Flush();
        return File.ReadAllText(library.Log.FilePath);
    }

    [Fact]
    public void Each_call_is_a_line_in_call_order_in_memory_and_in_the_file()
    {
        // The expected texts are matched from the end of a line, which leaves its first word
        // unchecked.
        var library = new RecordingAttributionLibrary(folder.Path);

        library.SetDebugMode(true);
        library.Initialize(Key, "app-1", null);
        library.SetCustomerUserId("20000000042");
        library.SetAdditionalData(new Dictionary<string, string?> { ["yelmid"] = null, ["game_id"] = "g" });
        library.Start();
        library.SendEvent("af_dau", new Dictionary<string, string?> { ["client_device_ts"] = "1700000000" });

        Assert.Equal(["SetDebugMode", "Initialize", "SetCustomerUserId", "SetAdditionalData", "Start", "SendEvent"], library.Calls.Select(Operation));
        Assert.EndsWith("SetAdditionalData data={\"yelmid\":null,\"game_id\":\"g\"}", library.Calls[3], StringComparison.Ordinal);
        Assert.EndsWith("SendEvent name=\"af_dau\" values={\"client_device_ts\":\"1700000000\"}", library.Calls[5], StringComparison.Ordinal);
        // The file ends in a line break, and without the trim the split would give one empty line
        // too many.
        Assert.Equal(library.Calls, LogText(library).TrimEnd('\n').Split('\n'));
        Assert.True((library.IsDebug, library.IsInitialized, library.IsStarted) == (true, true, true));
        Assert.Equal(("20000000042", "app-1"), (library.CustomerUserId, library.AppId));
    }

    [Fact]
    public void The_developer_key_and_the_uninstall_token_never_reach_the_log()
    {
        var library = new RecordingAttributionLibrary(folder.Path);

        library.Initialize(Key, "app-1", null);
        library.UpdateUninstallToken("push-token-77aa");
        // An empty key and a null token are written as none, so the log still tells a missing
        // value from a hidden one.
        library.Initialize("", "app-1", null);
        library.UpdateUninstallToken(null);

        var text = LogText(library);
        Assert.DoesNotContain(Key, text, StringComparison.Ordinal);
        Assert.DoesNotContain("push-token-77aa", text, StringComparison.Ordinal);
        Assert.Contains("Initialize developerKey=[Redacted] appId=\"app-1\"", text, StringComparison.Ordinal);
        Assert.Contains("UpdateUninstallToken token=[Redacted]", text, StringComparison.Ordinal);
        Assert.Contains("Initialize developerKey=none", text, StringComparison.Ordinal);
        Assert.Contains("UpdateUninstallToken token=none", text, StringComparison.Ordinal);
    }

    [Fact]
    public void Texts_with_line_breaks_and_quotes_stay_on_their_one_line()
    {
        var library = new RecordingAttributionLibrary(folder.Path);

        library.SendEvent("a\nb", new Dictionary<string, string?> { ["k\"ey"] = "v\r\n" });

        // An unescaped break in the name or value would split the record and give more than one
        // line here.
        Assert.Single(LogText(library).TrimEnd('\n').Split('\n'));
    }

    [Fact]
    public void A_start_before_initialising_is_recorded_as_refused()
    {
        var library = new RecordingAttributionLibrary(folder.Path);

        library.Start();

        Assert.False(library.IsStarted);
        Assert.EndsWith("Start refused=not initialized", Assert.Single(library.Calls), StringComparison.Ordinal);
    }

    [Fact]
    public void The_log_file_is_bounded_and_keeps_one_older_file_with_the_latest_lines_between_them()
    {
        // The 300 lines with three-digit numbers hold at least 38 bytes each, over 11,000 in all,
        // so two files of 2000 bytes must have been replaced several times.
        var library = new RecordingAttributionLibrary(folder.Path, maxLogBytes: 2000);

        for (var i = 0; i < 400; i++)
        {
            library.SendEvent("event-" + i, null);
        }

        library.Log.Flush();
        var current = new FileInfo(library.Log.FilePath);
        var older = new FileInfo(library.Log.OlderFilePath);
        Assert.InRange(current.Length, 1, 2000);
        Assert.InRange(older.Length, 1, 2000);
        Assert.Equal(2, Directory.GetFiles(folder.Path).Length);
        // The older file is read first, so the joined list should run from the oldest kept line to
        // the newest.
        var kept = File.ReadAllLines(older.FullName).Concat(File.ReadAllLines(current.FullName)).ToList();
        Assert.EndsWith("name=\"event-399\" values=none", kept[^1], StringComparison.Ordinal);
        // Sorts the kept lines by the number in their event name and expects no change, which
        // proves the order holds across the change of files.
        Assert.Equal(kept.OrderBy(line => int.Parse(line.Split("event-")[1].Split('"')[0], System.Globalization.CultureInfo.InvariantCulture)), kept);
    }

    [Fact]
    public void An_event_value_longer_than_the_bound_is_cut_in_the_file_and_kept_whole_in_memory()
    {
        var library = new RecordingAttributionLibrary(folder.Path, maxLogBytes: 2048);

        // Three lines make the log change files twice: the long line moves "before" to the older
        // file, then "after" moves the long line there and "before" is dropped.
        library.SendEvent("before", null);
        library.SendEvent("long", new Dictionary<string, string?> { ["value"] = new string('v', 50_000) });
        library.SendEvent("after", null);

        library.Log.Flush();
        var files = new[] { library.Log.OlderFilePath, library.Log.FilePath };
        Assert.All(files, file => Assert.InRange(new FileInfo(file).Length, 1, 2048));

        // The cut line fills a file of its own: the line before it went out with the older file.
        var lines = files.SelectMany(File.ReadAllLines).ToList();
        Assert.Equal(2, lines.Count);
        Assert.EndsWith(new string('v', 10) + AttributionCallLog.CutMarker, lines[0], StringComparison.Ordinal);
        Assert.EndsWith("name=\"after\" values=none", lines[1], StringComparison.Ordinal);
        // The long call is the last but one in memory, and its 50,000 letters are all there: the
        // bound applies to the file alone.
        Assert.Contains(new string('v', 50_000), library.Calls[^2], StringComparison.Ordinal);
    }

    /// <summary>
    /// The bound leaves 2048 bytes for text and the line break, so 2047 for text. Letters of one,
    /// two, three and four bytes fit 2047, 1023, 682 and 511 times, which gives 2047, 2046, 2046
    /// and 2044 bytes.
    /// </summary>
    [Theory]
    [InlineData("v", 2047)]
    [InlineData("\u00e9", 2046)]
    [InlineData("\u20ac", 2046)]
    [InlineData("\ud83d\ude00", 2044)]
    public void A_long_line_is_cut_at_a_whole_character(string letter, int bytes)
    {
        var log = new AttributionCallLog(Path.Combine(folder.Path, "cut.log"), maxBytes: 2048 + AttributionCallLog.CutMarker.Length);

        log.Append(string.Concat(Enumerable.Repeat(letter, 3000)));

        log.Flush();
        var text = File.ReadAllText(log.FilePath, System.Text.Encoding.UTF8);
        // The added 1 is the line break. The marker is counted by its characters, so the sum holds
        // only while each of them takes one byte in UTF-8.
        Assert.Equal(bytes + AttributionCallLog.CutMarker.Length + 1L, new FileInfo(log.FilePath).Length);
        Assert.Equal(string.Concat(Enumerable.Repeat(letter, bytes / System.Text.Encoding.UTF8.GetByteCount(letter))) + AttributionCallLog.CutMarker + "\n", text);
    }

    [Fact]
    public void Memory_keeps_the_last_thousand_calls()
    {
        var library = new RecordingAttributionLibrary(folder.Path);

        for (var i = 0; i < RecordingAttributionLibrary.RecentCapacity + 5; i++)
        {
            library.SetCustomerUserId(i.ToString(System.Globalization.CultureInfo.InvariantCulture));
        }

        // The calls are numbered from 0, and five more are made than memory holds, so 0 to 4 are
        // dropped and 5 becomes the oldest.
        Assert.Equal(RecordingAttributionLibrary.RecentCapacity, library.Calls.Count);
        Assert.EndsWith("customerUserId=\"5\"", library.Calls[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_install_id_is_made_once_and_read_back_by_a_later_run()
    {
        var first = new RecordingAttributionLibrary(folder.Path).GetInstallId();
        // A second library on the same folder plays the later run; it shares only the disk with
        // the first.
        var again = new RecordingAttributionLibrary(folder.Path).GetInstallId();

        Assert.Equal(first, again);
        Assert.True(RecordingAttributionLibrary.IsInstallId(first), first);
        // No temporary file may remain beside the id once it has been written.
        Assert.False(File.Exists(folder.File(RecordingAttributionLibrary.InstallIdFileName + ".tmp")));
    }

    [Fact]
    public void Invite_links_report_that_they_are_unavailable_and_deep_links_reach_their_subscribers()
    {
        var library = new RecordingAttributionLibrary(folder.Path);
        var listener = new InviteListener();
        var links = new List<DeepLinkEventArgs>();
        // Subscribing is itself a recorded call, which is why SubscribeDeepLink leads the expected
        // operations.
        library.DeepLinkReceived += (_, e) => links.Add((DeepLinkEventArgs)e);

        library.GenerateInviteLink(new Dictionary<string, string> { ["channel"] = "share" }, listener);
        library.RaiseDeepLink(new DeepLinkEventArgs(DeepLinkStatus.Found, true, null));

        Assert.Equal([RecordingAttributionLibrary.InviteLinkUnavailable], listener.Failures);
        Assert.Single(links);
        Assert.Equal(["SubscribeDeepLink", "GenerateInviteLink", "DeepLinkReceived"], library.Calls.Select(Operation));
    }

    [Fact]
    public void Each_scene_may_have_a_library_of_its_own()
    {
        var host = new HeadlessHost();
        var own = new RecordingAttributionLibrary(folder.Path);

        AttributionLibrary.SetSceneLibrary(host.Scene, own);

        // Current follows the scene's own library while one is set; passing null takes it away
        // again.
        Assert.Same(own, AttributionLibrary.Current);
        AttributionLibrary.SetSceneLibrary(host.Scene, null);
        Assert.NotSame(own, AttributionLibrary.Current);
    }

    /// <summary>
    /// Collects failure reports. A generated link throws, so an unexpected success breaks the test
    /// at the point where it happens.
    /// </summary>
    private sealed class InviteListener : IInviteLinkListener
    {
        public List<string> Failures { get; } = [];

        public void OnInviteLinkGenerated(string link) => throw new InvalidOperationException("no link can be made offline");

        public void OnInviteLinkGenerationFailed(string error) => Failures.Add(error);
    }
}
