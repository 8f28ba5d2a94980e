/*
 * Exercises the attribution wrapper against a recording library that notes each call as a text
 * line, so tests compare operation names and their order. The constructor installs that library
 * for the host's scene, which is how the parameterless wrapper and the static operations find it;
 * other tests pass it in directly. Each test gets its own folder, which holds the library's
 * lasting state and is deleted afterwards.
 */
using Kit.Tests.Metrics.UserAcquisition.Support;
using Platform.Attribution;
using Platform.Hosting;
using Quorvel.Metrics.UserAcquisition;

namespace Kit.Tests.Metrics.UserAcquisition;

/// <summary>The library wrapper over the platform's recording stand-in of the attribution library.</summary>
public sealed class LibraryWrapperTests : IDisposable
{
    /// <summary>
    /// Given to the settings so that a test can search the written log for it and prove that it was
    /// redacted.
    /// </summary>
    private const string Key = "dev-key-8c1f0e";

    private readonly string folder = Directory.CreateTempSubdirectory("attribution-").FullName;
    private readonly HeadlessHost host = new();
    private readonly RecordingAttributionLibrary library;

    public LibraryWrapperTests()
    {
        library = new RecordingAttributionLibrary(folder);
        // Must run before any parameterless wrapper or static operation is used, because those
        // look up the current library instead of receiving one.
        AttributionLibrary.SetSceneLibrary(host.Scene, library);
    }

    public void Dispose()
    {
        // Pending log lines are written out before the folder is removed.
        library.Log.Flush();
        Directory.Delete(folder, recursive: true);
    }

    /// <summary>
    /// Takes the second word of a recorded line, so a line holding "Initialize developerKey=..."
    /// after its first word gives "Initialize". A line without a space would throw.
    /// </summary>
    private static string Operation(string line) => line.Split(' ')[1];

    private static AppsFlyerSettings Settings() => new AppsFlyerSettings.Builder(Key, "app-9", false, 500, false) { QuorvelGameId = "tavrin-test" }.Build();

    [Fact]
    public void Initialising_sets_debug_mode_then_initialises_with_the_host_s_receiver_then_starts()
    {
        var wrapper = new AppsFlyerWrapper(library);
        // The host object is created before Initialize, so that the wrapper has a receiver to hand
        // to the library.
        var hostObject = wrapper.CreateAppsFlyerHostObject();

        wrapper.Initialize(Settings());

        Assert.Equal(["SetDebugMode", "Initialize", "Start"], library.Calls.Select(Operation));
        // Only the end of the line is compared, since its first word is not part of the operation.
        // The key must appear as the redaction mark, while the app id stays readable.
        Assert.EndsWith("Initialize developerKey=[Redacted] appId=\"app-9\" receiver=\"AppsFlyer\"", library.Calls[1], StringComparison.Ordinal);
        Assert.Equal(AppsFlyerWrapper.AppsFlyerObjectName, hostObject!.Name);
        Assert.Same(hostObject.GetBehaviour<AttributionReceiver>(), library.Receiver);
    }

    [Fact]
    public void A_deep_link_handler_and_an_invite_template_are_given_to_the_library_only_when_set()
    {
        var links = new List<object?>();
        var settings = Settings();
        settings.DeeplinkEventHandler = (_, e) => links.Add(e);
        settings.OneLinkTemplateID = "tmpl-1";
        var wrapper = new AppsFlyerWrapper(library);

        wrapper.Initialize(settings);
        library.RaiseDeepLink(new DeepLinkEventArgs(DeepLinkStatus.Found, false, new Dictionary<string, object?> { ["deep_link_value"] = "daily" }));

        // The optional calls sit between Initialize and Start, so the handler and template are in
        // place before the library begins working.
        Assert.Equal(["SetDebugMode", "Initialize", "SubscribeDeepLink", "SetInviteLinkTemplateId", "Start", "DeepLinkReceived"], library.Calls.Select(Operation));
        Assert.Equal("tmpl-1", library.InviteLinkTemplateId);
        Assert.Single(links);
    }

    [Fact]
    public void A_started_strategy_drives_the_library_in_order_and_the_log_holds_no_developer_key()
    {
        var wrapper = new AppsFlyerWrapper();
        var strategy = new AppsFlyerTrackerStrategy(new FakeTrackFacade(), new AttributionDevice(), Settings(), wrapper);
        // Tracked before the session starts, so it has to be held back. It is sent as the first
        // event after Start, which is the line at index 6 checked below.
        strategy.TrackEvent("GameStarted", null, 0, null, null);

        strategy.StartTrackingSession();

        Assert.Equal(
            [
                "SetCustomerUserId", "SetAdditionalData", "SetDebugMode", "Initialize", "Start",
                "SetAdditionalData", "SendEvent", "SetAdditionalData", "SendEvent", "SetAdditionalData", "SendEvent", "GetInstallId",
            ],
            library.Calls.Select(Operation));
        Assert.Contains("SendEvent name=\"GameStarted\"", library.Calls[6], StringComparison.Ordinal);
        // The file is read straight away, so buffered lines have to be written first or the search
        // for the key would prove nothing.
        library.Log.Flush();
        var logged = File.ReadAllText(library.Log.FilePath);
        Assert.DoesNotContain(Key, logged, StringComparison.Ordinal);
        Assert.Contains("[Redacted]", logged, StringComparison.Ordinal);
    }

    [Fact]
    public void The_install_id_is_the_library_s_own_and_lasts_across_runs()
    {
        var first = new AppsFlyerWrapper(library).getAppsFlyerId();
        // A second library over the same folder plays a later run of the app; the id can match
        // only if the first one stored it there.
        var laterRun = new RecordingAttributionLibrary(folder);
        var later = new AppsFlyerWrapper(laterRun).getAppsFlyerId();
        laterRun.Log.Flush();

        Assert.Equal(first, later);
        Assert.False(string.IsNullOrEmpty(first));
    }

    [Fact]
    public void The_static_operations_reach_the_current_library_and_hide_the_push_token()
    {
        // A null token is dropped before it reaches the library, so only the second registration
        // shows up in the calls.
        AppsFlyerWrapper.RegisterUninstallPushDeviceToken(null);
        AppsFlyerWrapper.RegisterUninstallPushDeviceToken("push-77");
        UATracker.GenerateInviteUrl(new Dictionary<string, string> { ["channel"] = "share" }, null);

        Assert.Equal(["UpdateUninstallToken", "GenerateInviteLink"], library.Calls.Select(Operation));
        Assert.DoesNotContain("push-77", library.Calls[0], StringComparison.Ordinal);
    }

    [Fact]
    public void The_deep_link_handler_reads_found_links_and_ignores_anything_else()
    {
        AppsFlyerWrapper.OnAppsFlyerDeeplinkEvent(null, null);
        AppsFlyerWrapper.OnAppsFlyerDeeplinkEvent(this, EventArgs.Empty);
        AppsFlyerWrapper.OnAppsFlyerDeeplinkEvent(this, new DeepLinkEventArgs(DeepLinkStatus.Error, false, null));
        // Even a found link with a null value must be read without throwing. None of the four
        // calls may lead to a library operation.
        AppsFlyerWrapper.OnAppsFlyerDeeplinkEvent(this, new DeepLinkEventArgs(DeepLinkStatus.Found, true, new Dictionary<string, object?> { ["k"] = null }));

        Assert.Empty(library.Calls);
    }

    [Fact]
    public void Without_settings_nothing_reaches_the_library()
    {
        new AppsFlyerWrapper(library).Initialize(null);

        Assert.Empty(library.Calls);
    }
}
