/*
 * Checks the id arithmetic in TrackUtils, then cold and warm app loads through AppLoadRun, which
 * puts the real provider inside the batched service. A test starts the cold load with
 * InitializeAppLoadId, may refresh it, and compares the queued reports, the stored preferences,
 * the id given to the service client and the hook events. AppLoadRun.Reports accumulates over
 * reads, so a test that wants only the later reports clears it after the cold start. Two runs over
 * the same preferences act as two runs of the app.
 */
using Kit.Tests.Track.Support;
using Quorvel.Core.Util;
using Quorvel.Drak.Services.Track;

namespace Kit.Tests.Track.AppLoad;

/// <summary>Cold and warm app-load ids: how they are made, stored across runs, handed to the service client and reported.</summary>
public sealed class AppLoadIdTests
{
    [Theory]
    [InlineData(false, long.MinValue + 1)]
    [InlineData(true, unchecked((long)0x8000000000000002))]
    public void The_smallest_id_is_never_a_server_load_id(bool forServer, long expected)
    {
        // With 0x80 in byte 8 and zeros elsewhere, the last eight bytes read as long.MinValue. A
        // client id has its lowest bit set, which gives long.MinValue + 1; a server id may not be
        // long.MinValue, so 0x8000000000000002 takes its place.
        var bytes = new byte[16];
        bytes[8] = 0x80;

        Assert.Equal(expected, TrackUtils.AppLoadIdFromGuidBytes(bytes, forServer));
        // One less than this client id would be long.MinValue, so the same replacement is expected
        // here and both ways to a server id agree.
        Assert.Equal(unchecked((long)0x8000000000000002), TrackUtils.ComputeServerLoadId(long.MinValue + 1));
    }

    [Fact]
    public void Bytes_eight_to_fifteen_are_read_big_endian()
    {
        // Guid.ToByteArray reorders only the first three groups, which are zero here, so the last
        // two groups arrive unchanged as bytes 8 to 15. The value ends in 08: it stays even for a
        // server and becomes 09 for a client.
        var guid = Guid.Parse("00000000-0000-0000-0102-030405060708");

        Assert.Equal(0x0102030405060709, TrackUtils.AppLoadIdFromGuidBytes(guid.ToByteArray(), false));
        Assert.Equal(0x0102030405060708, TrackUtils.AppLoadIdFromGuidBytes(guid.ToByteArray(), true));
    }

    [Fact]
    public void Client_ids_are_odd_and_their_server_load_ids_one_less()
    {
        // The lowest bit marks a client id: ComputeServerLoadId takes one off it but returns an id
        // made for a server unchanged. Repetition keeps a wrong lowest bit from passing by luck.
        for (var i = 0; i < 50; i++)
        {
            var id = TrackUtils.GenerateAppLoadId(false);
            Assert.Equal(1, id & 1);
            Assert.Equal(id - 1, TrackUtils.ComputeServerLoadId(id));
            var server = TrackUtils.GenerateAppLoadId(true);
            Assert.Equal(server, TrackUtils.ComputeServerLoadId(server));
        }
    }

    [Fact]
    public void The_cold_id_is_made_once_per_process_and_handed_to_the_service_client()
    {
        using var run = new AppLoadRun();

        var first = run.Rig.Service.InitializeAppLoadId("OnAppStarted", true);
        // Counted after the first call, so an equal count later shows that the second call
        // reported nothing.
        var reports = run.Reports.Count;
        var second = run.Rig.Service.InitializeAppLoadId("OnAppStarted", true);

        Assert.Equal(first, second);
        Assert.Equal(reports, run.Reports.Count);
        Assert.Equal([first!.Value], run.Initialized);
        // The service client is given the server load id, one below the odd client id, while the
        // service itself keeps the client id.
        Assert.Equal(first - 1, run.Rig.Client.YelmtAppLoadId);
        Assert.Equal(first, run.Rig.Service.AppLoadId);
    }

    [Fact]
    public void Asking_for_the_current_id_first_starts_the_cold_load_with_its_own_action()
    {
        using var run = new AppLoadRun();

        // Nothing has been initialized yet, so this read starts the cold load, and the property's
        // own name becomes the action in the report's phylum.
        var current = run.Rig.Service.CurrentAppLoadId;

        Assert.NotNull(current);
        var cold = Fields(run.Reports[0]);
        Assert.Equal("count.cold_app_load_id.1.0.0", run.Reports[0].EventName + "." + run.Reports[0].EventVersion);
        Assert.Equal("CurrentAppLoadId", cold["phylum"]);
    }

    [Fact]
    public void Each_cold_start_reports_the_previous_runs_cold_id_and_counts_itself()
    {
        // These preferences carry the cold id and the counter from one run to the next. The first
        // run finds no earlier id and reports its own as the value; the second reports the first
        // run's id and a count of 2.
        var prefs = new InMemoryPreferences();
        long firstId;
        using (var first = new AppLoadRun(prefs))
        {
            firstId = first.Rig.Service.InitializeAppLoadId()!.Value;
            Assert.Equal(firstId, (long)Fields(first.Reports[0])["value"]!);
        }

        using var second = new AppLoadRun(prefs);
        second.Rig.Service.InitializeAppLoadId();

        Assert.Equal(firstId, (long)Fields(second.Reports[0])["value"]!);
        Assert.Equal(2L, (long)Fields(second.Reports.Single(r => r.EventName == "count.cold_app_load_counter"))["value"]!);
        Assert.Equal(2, prefs.GetLong(TrackAppLoadIdProvider.PREFS_COLD_APP_LOAD_ID_COUNT_KEY, 0));
    }

    [Fact]
    public void The_cold_start_facts_come_in_their_order_and_the_conditional_ones_only_when_known()
    {
        // A null version, an unknown zone and an empty language count as not known. The list below
        // therefore lacks count.client_os_version and count.device_locale, which the next test
        // gets by setting a version and a language.
        using var run = new AppLoadRun(configure: device =>
        {
            device.OsVersion = null;
            device.Zone = Quorvel.Core.Platform.DeviceInfoConstants.UnknownValue;
            device.Language = string.Empty;
        });

        run.Rig.Service.InitializeAppLoadId();

        // The whole sequence is compared, so a fact added, removed or moved in the provider needs
        // the same change here.
        Assert.Equal(
            [
                "count.cold_app_load_id", "count.server_load_id", "count.package_version", "count.client_build_version",
                "count.client_platform", "count.device_id", "count.client_make", "count.client_model_version",
                "count.client_network_carrier", "count.client_network_connection", "count.cold_app_load_counter",
                "count.device_memory_capacity_bytes", "count.device_cpu_profile", "count.device_display", "count.client_memory",
                "count.client_model", "count.device_gpu_profile", "count.device_gpu_driver", "count.device_graphics_api",
                "count.google_aid", "demographic.player_demographics",
            ],
            run.Reports.Select(r => r.EventName));
    }

    [Fact]
    public void Listed_device_facts_are_reported_one_per_entry()
    {
        var ram = new Quorvel.Core.Platform.PhysicalMemoryInfo("maker", "stick", Quorvel.Core.Platform.MemoryType.DDR4, 8, 3200);
        using var run = new AppLoadRun(configure: device =>
        {
            device.OsVersion = new Version(14, 2);
            device.Language = "nb-NO";
            device.Ram = [null!, ram];
            device.Controllers =
            [
                new(Quorvel.Core.Platform.DeviceControllerType.Keyboard, "k1", "a"),
                new(Quorvel.Core.Platform.DeviceControllerType.Touch, "t1", "a"),
                new(Quorvel.Core.Platform.DeviceControllerType.Keyboard, "k2", "b"),
            ];
            device.Audio = ["speaker", "mic"];
            device.Storage = [new("1", "2", false), new("3", "4", true)];
        });

        run.Rig.Service.InitializeAppLoadId();

        Assert.Contains("\"14.2\"", run.Reports.Single(r => r.EventName == "count.client_os_version").SerializeData(), StringComparison.Ordinal);
        Assert.Contains("nb_NO", run.Reports.Single(r => r.EventName == "count.device_locale").SerializeData(), StringComparison.Ordinal);
        // The value is 2 although one of the two entries is null, and Single shows that the null
        // entry gets no report of its own.
        var ramReport = run.Reports.Single(r => r.EventName == "count.device_ram_profile").SerializeData();
        Assert.Contains("\"value\":2", ramReport, StringComparison.Ordinal);
        var controllers = run.Reports.Where(r => r.EventName == "count.device_controller").Select(r => r.SerializeData()).ToList();
        // Three controllers give two reports, one for each type. The two keyboards are joined with
        // underscores, as k1_k2 and a_b, and Touch comes first although a keyboard heads the list.
        Assert.Equal(2, controllers.Count);
        Assert.Contains("t1", controllers[0], StringComparison.Ordinal);
        Assert.Contains("k1_k2", controllers[1], StringComparison.Ordinal);
        Assert.Contains("a_b", controllers[1], StringComparison.Ordinal);
        Assert.Contains("speaker, mic", run.Reports.Single(r => r.EventName == "count.device_audio").SerializeData(), StringComparison.Ordinal);
        Assert.Equal(2, run.Reports.Count(r => r.EventName == "count.device_storage_profile"));
    }

    /// <summary>
    /// A notch without width is no notch, even with a height of 10. Otherwise the four numbers are
    /// cut and not rounded: 1.7, 2.2, 12.9 and 40.2 give 1_2_12_40.
    /// </summary>
    [Theory]
    [InlineData(0f, 10f, "no_notch")]
    [InlineData(12.9f, 40.2f, "1_2_12_40")]
    public void The_display_texts_use_the_invariant_culture(float notchWidth, float notchHeight, string notch)
    {
        var culture = System.Globalization.CultureInfo.CurrentCulture;
        // German writes a decimal comma, so text made with the current culture would read 1080,5
        // and fail. The finally block restores the old culture so that it can't affect code that
        // runs later.
        System.Globalization.CultureInfo.CurrentCulture = new System.Globalization.CultureInfo("de-DE");
        try
        {
            var device = new TrackDevice
            {
                Display = new Quorvel.Core.Platform.Size(1080.5f, 2340),
                Notch = new Quorvel.Core.Platform.Rect(1.7f, 2.2f, notchWidth, notchHeight),
            };

            var text = TrackAppLoadIdProvider.DisplayReport(device).ToTrackEvent()!.SerializeData();

            Assert.Contains("1080.5x2340", text, StringComparison.Ordinal);
            Assert.Contains("\"5.0\"", text, StringComparison.Ordinal);
            Assert.Contains(notch, text, StringComparison.Ordinal);
        }
        finally
        {
            System.Globalization.CultureInfo.CurrentCulture = culture;
        }
    }

    [Fact]
    public void A_refresh_makes_a_new_current_id_reports_it_and_forgets_the_warm_key_once_accepted()
    {
        using var run = new AppLoadRun();
        var cold = run.Rig.Service.InitializeAppLoadId()!.Value;
        run.Reports.Clear();

        var warm = run.Rig.Service.RefreshAppLoadId("OnResume", false);

        Assert.NotEqual(cold, warm);
        Assert.Equal(warm, run.Rig.Service.CurrentAppLoadId);
        // AppLoadId stays with the cold load, while CurrentAppLoadId and the service client move
        // on to the warm one.
        Assert.Equal(cold, run.Rig.Service.AppLoadId);
        Assert.Equal(warm - 1, run.Rig.Client.YelmtAppLoadId);
        Assert.Equal(["count.warm_app_load_id", "count.server_load_id", "count.warm_app_load_counter"], run.Reports.Select(r => r.EventName));
        Assert.All(run.Reports, r => Assert.Contains("\"appLoadId\":\"" + warm + "\"", r.SerializeData(), StringComparison.Ordinal));
        // The warm key is stored until its report is accepted. That has happened by now, so the
        // next refresh has nothing to repeat.
        Assert.False(run.Prefs.HasKey(TrackAppLoadIdProvider.PREFS_WARM_APP_LOAD_ID_KEY));
        Assert.Equal([warm!.Value], run.Refreshed);
    }

    [Fact]
    public void A_warm_report_not_accepted_is_told_again_at_the_next_refresh_under_the_id_it_ends()
    {
        using var run = new AppLoadRun();
        run.Rig.Service.InitializeAppLoadId();
        // A key left in the preferences stands for a warm report that was not accepted. It makes
        // the refresh log one report ahead of the usual three, under the id that was current until
        // then.
        run.Prefs.SetLong(TrackAppLoadIdProvider.PREFS_WARM_APP_LOAD_ID_KEY, 99);
        var before = run.Rig.Service.CurrentAppLoadId!.Value;
        run.Reports.Clear();

        run.Rig.Service.RefreshAppLoadId("OnResume", false);

        Assert.Equal(4, run.Reports.Count);
        Assert.Contains("\"appLoadId\":\"" + before + "\"", run.Reports[0].SerializeData(), StringComparison.Ordinal);
    }

    [Fact]
    public void A_renewed_session_always_logs_the_extra_warm_report()
    {
        using var run = new AppLoadRun();
        run.Rig.Service.InitializeAppLoadId();
        run.Reports.Clear();

        run.Rig.Service.RefreshAppLoadId("OnRenewSession", true);

        // Four reports instead of three, although this test stores no warm key: the true argument
        // alone asks for the extra one, which carries the action in its kingdom.
        Assert.Equal(4, run.Reports.Count);
        Assert.Equal("OnRenewSession", Fields(run.Reports[0])["kingdom"]);
    }

    [Fact]
    public void An_acceptance_for_an_older_warm_id_leaves_a_newer_key_in_place()
    {
        using var run = new AppLoadRun(wireFirst: true);
        run.Rig.Service.InitializeAppLoadId();
        var first = new TaskCompletionSource<Quorvel.Drak.Services.Common.ServiceClientResult<string>>();
        var later = new TaskCompletionSource<Quorvel.Drak.Services.Common.ServiceClientResult<string>>();
        // Both replies are held open, so two refreshes wait for acceptance at once and the test
        // decides which is answered first.
        run.Rig.Client.Reply(TrackServiceJson.EventsPath, () => first.Task, () => later.Task);
        run.Wire!.RefreshAppLoadId("OnResume", false);
        var second = run.Wire.RefreshAppLoadId("OnResume", false);

        first.SetResult(FakeServiceClient.Text("{\"batches\":1}"));

        // The key already holds the second id when the first report is accepted. Removing it
        // without comparing ids would lose the mark of the second report, which is still
        // unanswered.
        Assert.Equal(second, run.Prefs.GetLong(TrackAppLoadIdProvider.PREFS_WARM_APP_LOAD_ID_KEY, 0));
    }

    /// <summary>
    /// SerializeData gives the members without the outer braces, so they are added to make a JSON
    /// object that can be parsed.
    /// </summary>
    private static Dictionary<string, object?> Fields(TrackEventBase unit) =>
        (Dictionary<string, object?>)Quorvel.Core.JsonUtil.Json.Deserialize("{" + unit.SerializeData() + "}")!;
}
